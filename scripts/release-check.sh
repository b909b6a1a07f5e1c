#!/usr/bin/env bash
# Runs an unpacked release from its own folder the way a player's machine would: no .NET on the
# path, no DOTNET_ variables, a home of its own. The Windows release (a folder with Velmora.exe)
# runs under Wine, in one Wine prefix of its own for the whole check. Checks the executable, the
# version, 20 games of the built-in bot headless (in a folder of their own: the player's save stays
# untouched), and a window script in the player's own data folder (under Xvfb when there is no display) that passes the loading screen and the agreement, reaches
# the game screen and its settings panel and saves screenshots there, while instant clicks and key
# taps (press and release with no delay between them) are sent to the window and must all count.
#   scripts/release-check.sh RELEASE_DIR [OUT_DIR]
# Ends with "release: N passed, N failed"; the exit status is 0 only when nothing failed.
set -uo pipefail
# The window and Wine need a display: a virtual one when there is none.
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" bash "$0" "$@"
fi
release="$(cd "$1" && pwd)"
out="$(mkdir -p "${2:-$(mktemp -d)}" && cd "${2:-$(mktemp -d)}" && pwd)"
passed=0; failed=0
ok() { echo "release: PASS $1"; passed=$((passed + 1)); }
bad() { echo "release: FAIL $1"; failed=$((failed + 1)); }

# What a machine without .NET has: the system's folders only (and, for Wine, its prefix).
mkdir -p "$out/home"
bare() { env -i PATH=/usr/bin:/bin HOME="$out/home" LANG=C.UTF-8 ${DISPLAY:+DISPLAY=$DISPLAY} ${XAUTHORITY:+XAUTHORITY=$XAUTHORITY} "$@"; }
cd "$release"
if [ -f Velmora.exe ]; then
  windows=1
  # The runtime's write-xor-execute mapping fails under Wine: off here, never in the package.
  wine_env=(WINEPREFIX="$out/wine" WINEDEBUG=-all DOTNET_EnableWriteXorExecute=0)
  game() { local vars=(); while [[ "${1:-}" == *=* ]]; do vars+=("$1"); shift; done; bare "${wine_env[@]}" "${vars[@]}" wine ./Velmora.exe "$@"; }
  # Paths as the Windows program reads them: the Linux root is drive Z.
  path() { local p="${1//\//\\}"; echo "Z:$p"; }
  # The prefix is made once (some seconds); every run below reuses it and its running server.
  bare "${wine_env[@]}" wineboot -i > "$out/wineboot.log" 2>&1
  default_data="$(ls -d "$out"/wine/drive_c/users/*/AppData/Roaming 2>/dev/null | grep -v /Public/ | head -n 1)/Velmora"
else
  windows=0
  game() { local vars=(); while [[ "${1:-}" == *=* ]]; do vars+=("$1"); shift; done; bare "${vars[@]}" ./Velmora "$@"; }
  path() { echo "$1"; }
  default_data="$out/home/.config/velmora"
fi

if [ $windows = 1 ]; then
  # A windowed program (subsystem 2), so that no console opens from Explorer, with the icon's images and the version inside.
  pe=$(od -An -tu4 -j60 -N4 Velmora.exe | tr -d ' ')
  subsystem=$(od -An -tu2 -j$((pe + 92)) -N2 Velmora.exe | tr -d ' ')
  icons=$(LC_ALL=C grep -a -o $'\x89PNG' Velmora.exe | wc -l)
  # The version resource's keys, in UTF-16 as Windows keeps them.
  version_info=$(LC_ALL=C grep -a -o -P 'F\x00i\x00l\x00e\x00V\x00e\x00r\x00s\x00i\x00o\x00n\x00|P\x00r\x00o\x00d\x00u\x00c\x00t\x00V\x00e\x00r\x00s\x00i\x00o\x00n\x00' Velmora.exe | sort -u | wc -l)
  if [ "$subsystem" = 2 ] && [ "$icons" -ge 7 ] && [ "$version_info" -ge 2 ]; then ok "a windowed executable with its icon ($icons images) and version information"; else
    bad "Velmora.exe: subsystem $subsystem, $icons icon images, $version_info version entries"; fi
elif ldd ./Velmora 2>/dev/null | grep -qi "dotnet\|coreclr\|hostfxr"; then bad "the executable links a .NET runtime"; else ok "a native executable"; fi
for f in licences/LICENSE.txt licences/THIRD-PARTY-NOTICES.txt licences/Apache-2.0.txt licences/dotnet-THIRD-PARTY-NOTICES.txt licences/aspnetcore-THIRD-PARTY-NOTICES.txt fonts/LICENSE-wqy-microhei.txt; do
  [ -s "$f" ] || missing_licence="${missing_licence:-} $f"
done
if [ -z "${missing_licence:-}" ]; then ok "the licence and the notices are in the folder"; else bad "missing:$missing_licence"; fi

version="$(game --version 2>&1)"
case "$version" in "velmora "[0-9]*) ok "--version: $version" ;; *) bad "--version printed: $version" ;; esac

# A headless run that names no data folder plays in a temporary one: the player's save is not made or touched.
game --headless --autoplay 20 > "$out/autoplay.log" 2>&1
status=$?
# The bot's JSON line; answers to its last requests may be logged after it.
line="$(grep '^{"games":' "$out/autoplay.log" | tail -n 1)"
if [ $status -eq 0 ] && echo "$line" | grep -q '"games":20,' && [ ! -e "$default_data/prefs.json" ]; then ok "--headless --autoplay 20, the player's save untouched: $line"; else
  bad "--headless --autoplay 20 (exit $status, $(ls "$default_data" 2>/dev/null | wc -l) files in the player's folder): $(tail -n 3 "$out/autoplay.log")"; fi

if [ $windows = 0 ]; then
  # A Wayland session without XWayland: no window can open, and the game says so in one line.
  wayland="$(env -i PATH=/usr/bin:/bin HOME="$out/home" LANG=C.UTF-8 WAYLAND_DISPLAY=wayland-0 ./Velmora --data-dir "$out/wayland" 2>&1)"
  status=$?
  if [ $status -eq 2 ] && [ "$(printf '%s\n' "$wayland" | wc -l)" -eq 1 ] && printf '%s' "$wayland" | grep -q XWayland; then ok "Wayland without XWayland: exit 2, $wayland"; else
    bad "Wayland without XWayland (exit $status): $(printf '%s' "$wayland" | head -n 3)"; fi
fi

# The window at the default size whatever the screen, so that the pointer's targets are known:
# the settings gear is at (42, 50) in window pixels (canvas 85, 100 at half size).
# In the user's own data folder (~/.config/velmora, %APPDATA%\Velmora), as a player's first run.
mkdir -p "$default_data"
echo '{"width":540,"height":960}' > "$default_data/window.json"
cat > "$out/window.txt" <<SCRIPT
wait 1
shot $(path "$out/loading.png")
wait 6
click BtnStart
wait 1.5
shot $(path "$out/game.png")
click BtnSetting
wait 1
shot $(path "$out/settings.png")
click BtnClose
wait 1
shot $(path "$out/clicks.png")
wait 3
shot $(path "$out/clicked.png")
click BtnClose
wait 1
shot $(path "$out/keys.png")
wait 3
quit
SCRIPT
# The script closes the panel the instant clicks opened (it fails without it); the key taps drop blocks.
game VELMORA_INPUT_MARK=1 --script "$(path "$out/window.txt")" > "$out/window.log" 2>&1 &
pid=$!
wait_for() {
  for _ in $(seq 1 600); do [ -s "$1" ] && return 0; kill -0 $pid 2>/dev/null || return 1; sleep 0.2; done
  return 1
}
if wait_for "$out/clicks.png"; then
  window=$(xdotool search --onlyvisible --name '^寿司合合乐$' 2>/dev/null | head -n 1)
  clicks=(mousemove --window "$window" 42 50)
  for _ in $(seq 1 10); do clicks+=(mousedown 1 mouseup 1); done
  xdotool "${clicks[@]}" >> "$out/xdotool.log" 2>&1
  wait_for "$out/keys.png" && xdotool windowfocus "$window" keydown Down keyup Down keydown Down keyup Down keydown Down keyup Down \
    keydown Down keyup Down keydown Down keyup Down >> "$out/xdotool.log" 2>&1
fi
wait $pid
status=$?
shots=0
for f in loading game settings clicked keys; do [ -s "$out/$f.png" ] && head -c 8 "$out/$f.png" | grep -q PNG && shots=$((shots + 1)); done
if [ $status -eq 0 ] && [ $shots -eq 5 ] && [ -s "$default_data/prefs.json" ]; then ok "a window reached the game screen and its settings panel, saved in ${default_data#"$out"/}: $out/game.png, $out/clicked.png"; else
  bad "the window script (exit $status, $shots of 5 screenshots): $(grep -v '^velmora: input' "$out/window.log" | tail -n 3)"; fi

# Each press and release the window passed to the game, in order: ten clicks at the gear, five taps
# of Down, nothing else; the taps dropped a block on the board.
presses="$(grep '^velmora: input' "$out/window.log" | tr -d '\r')"
expected="$(for _ in $(seq 1 10); do echo "velmora: input Left down 42 910"; echo "velmora: input Left up 42 910"; done
  for _ in $(seq 1 5); do echo "velmora: input key Down down"; echo "velmora: input key Down up"; done)"
if [ "$presses" = "$expected" ] && grep -q column "$default_data/prefs.json" 2>/dev/null; then ok "10 of 10 instant clicks and 5 of 5 instant key taps counted, in order, none twice"; else
  bad "instant presses: $(echo "$presses" | grep -c ' down') downs, $(echo "$presses" | grep -c ' up') ups, expected 15 each ($(echo "$presses" | head -n 3 | tr '\n' ';'))"; fi

[ $windows = 1 ] && bare "${wine_env[@]}" wineserver -k 2>/dev/null
echo "release: $passed passed, $failed failed"
[ $failed -eq 0 ]
