#!/usr/bin/env bash
# Runs an unpacked release from its own folder the way a player's machine would: no .NET on the
# path, no DOTNET_ variables, a home of its own. Checks the version, 20 games of the built-in bot
# headless, and a window script (under Xvfb when there is no display) that passes the loading screen
# and the agreement, reaches the game screen and saves a screenshot there.
#   scripts/release-check.sh RELEASE_DIR [OUT_DIR]
# Ends with "release: N passed, N failed"; the exit status is 0 only when nothing failed.
set -uo pipefail
release="$(cd "$1" && pwd)"
out="$(mkdir -p "${2:-$(mktemp -d)}" && cd "${2:-$(mktemp -d)}" && pwd)"
passed=0; failed=0
ok() { echo "release: PASS $1"; passed=$((passed + 1)); }
bad() { echo "release: FAIL $1"; failed=$((failed + 1)); }

# What a machine without .NET has: the system's folders only.
bare() { env -i PATH=/usr/bin:/bin HOME="$out/home" LANG=C.UTF-8 ${DISPLAY:+DISPLAY=$DISPLAY} ${XAUTHORITY:+XAUTHORITY=$XAUTHORITY} "$@"; }
mkdir -p "$out/home"
cd "$release"

if ldd ./Velmora 2>/dev/null | grep -qi "dotnet\|coreclr\|hostfxr"; then bad "the executable links a .NET runtime"; else ok "a native executable"; fi

version="$(bare ./Velmora --version 2>&1)"
case "$version" in "velmora "[0-9]*) ok "--version: $version" ;; *) bad "--version printed: $version" ;; esac

bare ./Velmora --headless --autoplay 20 --data-dir "$out/headless" > "$out/autoplay.log" 2>&1
status=$?
# The bot's JSON line; answers to its last requests may be logged after it.
line="$(grep '^{"games":' "$out/autoplay.log" | tail -n 1)"
if [ $status -eq 0 ] && echo "$line" | grep -q '"games":20,'; then ok "--headless --autoplay 20: $line"; else bad "--headless --autoplay 20 (exit $status): $(tail -n 3 "$out/autoplay.log")"; fi

cat > "$out/window.txt" <<SCRIPT
wait 1
shot $out/loading.png
wait 6
click BtnStart
wait 1.5
shot $out/game.png
click BtnSetting
wait 1
shot $out/settings.png
quit
SCRIPT
# The window: on the display there is, or on a virtual one; the variables for the display are all it keeps.
window_cmd='exec env -i PATH=/usr/bin:/bin HOME="$1" LANG=C.UTF-8 DISPLAY="$DISPLAY" ${XAUTHORITY:+XAUTHORITY="$XAUTHORITY"} ./Velmora --script "$2" --data-dir "$3"'
if [ -n "${DISPLAY:-}" ]; then
  sh -c "$window_cmd" _ "$out/home" "$out/window.txt" "$out/window" > "$out/window.log" 2>&1
elif command -v xvfb-run >/dev/null; then
  xvfb-run -a -s "-screen 0 1280x1024x24" sh -c "$window_cmd" _ "$out/home" "$out/window.txt" "$out/window" > "$out/window.log" 2>&1
else
  echo "no display and no xvfb-run" > "$out/window.log"; false
fi
status=$?
shots=0
for f in loading game settings; do [ -s "$out/$f.png" ] && head -c 8 "$out/$f.png" | grep -q PNG && shots=$((shots + 1)); done
if [ $status -eq 0 ] && [ $shots -eq 3 ]; then ok "a window reached the game screen and its settings panel: $out/game.png"; else
  bad "the window script (exit $status, $shots of 3 screenshots): $(tail -n 3 "$out/window.log")"; fi

echo "release: $passed passed, $failed failed"
[ $failed -eq 0 ]
