#!/usr/bin/env bash
# The Windows release under Wine beside the plain window built the same way (self-contained,
# trimmed, win-x64), and optionally the native Linux release beside its native plain window, in the
# same turns: start-up to the first frame (median of --runs, as a ratio to the plain window), peak
# resident memory (VmHWM) over --seconds of the game's window playing by itself (--autoplay) beside
# the plain window, as a ratio, and the whole `--headless --autoplay 50` run in turns per wall second
# (from the process's start to its exit). Wine's overhead is not Windows': the ratios are the
# figures that compare. Needs wine and xvfb-run; each run checks that it did its work (the first
# frame's mark, 50 games played, both windows still open when the memory is read).
#
#   bench/wine-release.sh [--runs 7] [--seconds 120] [--linux GAME PLAIN]
#
# It makes what it measures in a temporary folder: scripts/publish.sh win-x64, and the plain window
# published as the game is (`dotnet publish bench/Velmora.PlainWindow -c Release -r win-x64
# --self-contained -p:PublishTrimmed=true`). For the Linux figures make the native pair first:
#   scripts/publish.sh linux-x64 /tmp/velmora-dist
#   dotnet publish bench/Velmora.PlainWindow -c Release -r linux-x64 -p:PublishAot=true -o /tmp/plain-native
#   --linux "$(ls -d /tmp/velmora-dist/velmora-*-linux-x64)/Velmora" /tmp/plain-native/Velmora.PlainWindow
set -euo pipefail
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1280x1024x24" bash "$0" "$@"; fi
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
runs=7; seconds=120; linux_game=""; linux_plain=""
while [ $# -gt 0 ]; do
  case "$1" in
    --runs) runs="$2"; shift 2 ;;
    --seconds) seconds="$2"; shift 2 ;;
    --linux) linux_game="$(realpath "$2")"; linux_plain="$(realpath "$3")"; shift 3 ;;
    *) echo "unknown option $1" >&2; exit 2 ;;
  esac
done
work="$(mktemp -d)"
echo "bench: building in $work"
bash "$root/scripts/publish.sh" win-x64 "$work/dist" > "$work/publish.log" 2>&1 || { tail "$work/publish.log"; exit 1; }
win_game="$(ls -d "$work"/dist/velmora-*-win-x64)/Velmora.exe"
dotnet publish "$root/bench/Velmora.PlainWindow" -c Release -r win-x64 --self-contained -p:PublishTrimmed=true -o "$work/plain-win" -nologo -v q > "$work/plain.log" 2>&1 || { tail "$work/plain.log"; exit 1; }
win_plain="$work/plain-win/Velmora.PlainWindow.exe"

# One prefix, made once and kept up by a persistent server, so that no run pays for either.
export WINEPREFIX="$work/wine" WINEDEBUG=-all
wineboot -i > /dev/null 2>&1
wineserver -p || true
trap 'WINEPREFIX="$work/wine" wineserver -k 2>/dev/null || true' EXIT

# Starts one of the four (win-game, win-plain, linux-game, linux-plain) with the arguments given,
# from its own folder, output in $log; the pid in $started.
start() {
  local which="$1"; shift
  case "$which" in
    win-game) (cd "$(dirname "$win_game")" && exec env DOTNET_EnableWriteXorExecute=0 VELMORA_FIRST_FRAME_MARK=1 wine ./Velmora.exe "$@") > "$log" 2>&1 & ;;
    win-plain) (cd "$(dirname "$win_plain")" && exec env DOTNET_EnableWriteXorExecute=0 wine ./Velmora.PlainWindow.exe "$@") > "$log" 2>&1 & ;;
    linux-game) (cd "$(dirname "$linux_game")" && exec env VELMORA_FIRST_FRAME_MARK=1 "$linux_game" "$@") > "$log" 2>&1 & ;;
    linux-plain) (cd "$(dirname "$linux_plain")" && exec "$linux_plain" "$@") > "$log" 2>&1 & ;;
  esac
  started=$!
}
data() { local d; d="$(mktemp -d -p "$work")"; case "$1" in win-*) echo "Z:${d//\//\\}" ;; *) echo "$d" ;; esac; }
median() { sort -g | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2}'; }
ratio() { awk -v a="$1" -v b="$2" 'BEGIN {printf "%.2f", a / b}'; }

kinds=(win-game win-plain)
[ -n "$linux_game" ] && kinds+=(linux-game linux-plain)

# Start-up: from the process's start to the mark its first frame prints; the kinds take turns.
declare -A times
for run in $(seq 1 "$runs"); do
  for kind in "${kinds[@]}"; do
    log="$work/start-$kind-$run.log"
    args=(); case "$kind" in *-game) args=(--data-dir "$(data "$kind")") ;; esac
    t0=$(date +%s.%N)
    start "$kind" "${args[@]}"
    until grep -q "velmora: first frame drawn" "$log" 2>/dev/null; do
      kill -0 "$started" 2>/dev/null || { echo "bench: $kind ended before its first frame:"; tail -n 5 "$log"; exit 1; }
      sleep 0.005
    done
    t1=$(date +%s.%N)
    kill "$started"; wait "$started" 2>/dev/null || true
    times[$kind]+="$(awk -v a="$t0" -v b="$t1" 'BEGIN {printf "%.3f", b - a}') "
  done
done
declare -A first
for kind in "${kinds[@]}"; do
  first[$kind]=$(echo ${times[$kind]} | tr ' ' '\n' | median)
  echo "startup $kind: median ${first[$kind]} s of $runs (${times[$kind]% })"
done

# Memory: every window at once, the games playing by themselves; the peak as the last sample before the end.
declare -A pids peak
for kind in "${kinds[@]}"; do
  log="$work/memory-$kind.log"
  case "$kind" in *-game) start "$kind" --autoplay 100000 --data-dir "$(data "$kind")" ;; *) start "$kind" --seconds $((seconds + 30)) ;; esac
  pids[$kind]=$started
done
for _ in $(seq 1 "$seconds"); do
  sleep 1
  for kind in "${kinds[@]}"; do
    hwm=$(awk '/^VmHWM:/ {print $2}' "/proc/${pids[$kind]}/status" 2>/dev/null) || { echo "bench: $kind closed before $seconds s"; exit 1; }
    peak[$kind]=${hwm:-0}
  done
done
for kind in "${kinds[@]}"; do kill "${pids[$kind]}"; wait "${pids[$kind]}" 2>/dev/null || true; done
for kind in "${kinds[@]}"; do echo "memory $kind: peak $((peak[$kind] / 1024)) MiB over $seconds s"; done

# The headless autoplay: turns over the whole process's wall time, the kinds taking turns.
declare -A rates
for run in $(seq 1 3); do
  for kind in win-game ${linux_game:+linux-game}; do
    log="$work/autoplay-$kind-$run.log"
    t0=$(date +%s.%N)
    start "$kind" --headless --autoplay 50 --data-dir "$(data "$kind")"
    wait "$started"
    t1=$(date +%s.%N)
    line="$(grep '^{"games":' "$log" | tail -n 1)"
    case "$line" in *'"games":50,'*) ;; *) echo "bench: $kind did not play 50 games:"; tail -n 5 "$log"; exit 1 ;; esac
    turns=$(echo "$line" | sed 's/.*"turns":\([0-9]*\).*/\1/')
    rates[$kind]+="$(awk -v t="$turns" -v a="$t0" -v b="$t1" 'BEGIN {printf "%.0f", t / (b - a)}') "
  done
done
for kind in win-game ${linux_game:+linux-game}; do
  echo "autoplay $kind: median $(echo ${rates[$kind]} | tr ' ' '\n' | median) turns per wall second (${rates[$kind]% })"
done

echo "ratio windows: startup $(ratio "${first[win-game]}" "${first[win-plain]}") x, peak memory $(ratio "${peak[win-game]}" "${peak[win-plain]}") x the plain window"
[ -n "$linux_game" ] && echo "ratio linux:   startup $(ratio "${first[linux-game]}" "${first[linux-plain]}") x, peak memory $(ratio "${peak[linux-game]}" "${peak[linux-plain]}") x the plain window"
exit 0
