#!/usr/bin/env bash
# Writes one PNG of every screen and panel to OUT_DIR for review, by playing the end-to-end scripts
# in a real window (under xvfb-run when there is no display).
#   scripts/screens.sh OUT_DIR [WIDTHxHEIGHT]     the window is 540x960 unless a size is given
set -uo pipefail
[ $# -ge 1 ] || { echo "usage: $0 OUT_DIR [WIDTHxHEIGHT]" >&2; exit 2; }
root="$(cd "$(dirname "$0")/.." && pwd)"
out="$(mkdir -p "$1" && cd "$1" && pwd)"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
[ $# -ge 2 ] && export E2E_WINDOW="$2"

dotnet build "$root/src/Velmora.Desktop" -v q >/dev/null || { echo "build failed" >&2; exit 2; }
"$root/tests/e2e/run.sh" --window "$work" first-merge lose-ad-continue panels redpacket-board redpacket-rain toast wheel-packet win-refill keyboard feedback
status=$?

# script/shot → the name a reviewer looks for.
while read -r from to; do
  if [ -f "$work/$from" ]; then cp "$work/$from" "$out/$to"; else echo "missing: $to ($from)" >&2; status=1; fi
done <<'LIST'
first-merge/loading.png        01-loading.png
first-merge/agreement.png      02-agreement.png
first-merge/game.png           03-game.png
first-merge/merge.png          04-merge.png
win-refill/win.png             05-win.png
win-refill/refill.png          06-refill.png
redpacket-board/redpacket.png  07-panel-redpacket.png
redpacket-board/redpacket-open.png 08-panel-redpacket-open-native-card.png
redpacket-board/money-flight.png 09-money-flight.png
panels/withdrawal.png          10-panel-withdrawal.png
panels/withdrawal-tip.png      11-panel-withdrawal-tip.png
lose-ad-continue/lose.png      12-panel-lose.png
lose-ad-continue/video.png     13-rewarded-video.png
panels/settings.png            14-panel-settings.png
panels/settings-muted.png      15-panel-settings-muted.png
panels/tasks.png               16-panel-tasks.png
panels/wheel.png               17-panel-wheel.png
panels/wheel-spin.png          18-wheel-spinning.png
wheel-packet/wheel-packet.png  19-panel-wheel-redpacket.png
redpacket-rain/rain.png        20-panel-redpacket-rain.png
redpacket-rain/interstitial.png 21-interstitial.png
toast/toast.png                22-toast.png
keyboard/focus-board.png       23-focus-game-screen.png
keyboard/focus-settings.png    24-focus-panel.png
keyboard/pause.png             25-pause.png
feedback/game.png              26-marks-video-and-task-dot.png
feedback/merge.png             27-merge-score-popups.png
feedback/win.png               28-win-banner.png
feedback/tasks.png             29-panel-tasks-capped-progress.png
feedback/settings.png          30-panel-settings-shake-off.png
feedback/packet.png            31-panel-redpacket-video-mark.png
feedback/wheel.png             32-panel-wheel-video-marks.png
LIST
echo "screens in $out"
exit $status
