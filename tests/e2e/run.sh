#!/usr/bin/env bash
# Plays the end-to-end scripts beside this file against the built game and checks what they left.
#   tests/e2e/run.sh [--window OUT_DIR] [NAME...]
# Headless by default. With --window each script runs in a real window (under xvfb-run when there
# is no display) and its shots land in OUT_DIR/NAME/; E2E_WINDOW=WIDTHxHEIGHT opens it at that size.
# Each script gets a fresh data folder; its header
# may seed prefs.json, set environment variables and state what the files must hold afterwards:
#   # prefs {"key_coin":100}          the first prefs.json
#   # env VELMORA_Server__MergeNum=1  one variable for the run (adverts of 2 s and seed 1 unless set)
#   # expect-pref KEY OP VALUE         OP is = != > < >= <=, ~ or !~ (the text holds VALUE or not)
#   # file NAME TEXT                   another first file of the data folder, one line of text
#   # server-after SECONDS             the game gets a server of its own that answers only after SECONDS
#   # expect-event NAME                analytics.jsonl has an event of that name
#   # expect-event NAME = COUNT        ... exactly COUNT of them
set -uo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
dll="$root/src/Velmora.Desktop/bin/Debug/net10.0/Velmora.dll"
# The expectations are checked by the test suite's own checker (E2eScript), run from its build.
checker="$root/tests/Velmora.Desktop.Tests/bin/Debug/net10.0/Velmora.Desktop.Tests.dll"
window=""
if [ "${1:-}" = "--window" ]; then window="$(mkdir -p "$2" && cd "$2" && pwd)"; shift 2; fi

newer() { # true when OUTPUT is missing or a source under the folders after it is newer
  local out="$1"; shift
  [ -f "$out" ] || return 0
  [ -n "$(find "$@" \( -name bin -o -name obj \) -prune -o -type f \
    \( -name '*.cs' -o -name '*.csproj' -o -name '*.props' -o -name '*.json' \) -newer "$out" -print -quit)" ]
}
if newer "$dll" "$root/src" "$root/Directory.Build.props" || newer "$checker" "$root/tests/Velmora.Desktop.Tests"; then
  dotnet build "$root/tests/Velmora.Desktop.Tests" -v q >/dev/null || { echo "build failed"; exit 2; }
fi

names=("$@")
if [ ${#names[@]} -eq 0 ]; then for f in "$here"/*.txt; do names+=("$(basename "$f" .txt)"); done; fi

passed=0; failed=0
for name in "${names[@]}"; do
  script="$here/$name.txt"
  data="$(mktemp -d)"
  seed="$(sed -n 's/^# prefs //p' "$script")"
  [ -n "$seed" ] && printf '%s\n' "$seed" >"$data/prefs.json"
  while read -r file text; do printf '%s\n' "$text" >"$data/$file"; done < <(sed -n 's/^# file //p' "$script")
  if [ -n "${E2E_WINDOW:-}" ]; then
    printf '{"width":%s,"height":%s}\n' "${E2E_WINDOW%x*}" "${E2E_WINDOW#*x}" >"$data/window.json"
  fi
  envs=(VELMORA_Ads__VideoSeconds=2 VELMORA_Seed=1)
  while read -r v; do envs+=("$v"); done < <(sed -n 's/^# env //p' "$script")
  late="$(sed -n 's/^# server-after //p' "$script")"; server_pid=""
  if [ -n "$late" ]; then
    port="$(shuf -i 20000-60000 -n 1)"; secret="$(head -c 16 /dev/urandom | od -An -tx1 | tr -d ' \n')"
    envs+=("VELMORA_Server__BaseUrl=http://127.0.0.1:$port/" "VELMORA_Server__SigningSecret=$secret")
    mkdir -p "$data/server"
    (sleep "$late"; cd "$data/server" && exec env VELMORA_Server__SigningSecret="$secret" dotnet "$root/src/Velmora.Server/bin/Debug/net10.0/Velmora.Server.dll" \
      --urls "http://127.0.0.1:$port" --Server:Database="$data/server/server.db") >"$data/server.log" 2>&1 &
    server_pid=$!
  fi
  if [ -n "$window" ]; then
    out="$window/$name"; mkdir -p "$out"
    if [ -n "${DISPLAY:-}" ]; then launch=(); else launch=(xvfb-run -a -s "-screen 0 1200x2000x24"); fi
    (cd "$out" && env "${envs[@]}" "${launch[@]}" dotnet "$dll" --data-dir "$data" --script "$script") >"$data/run.log" 2>&1
  else
    (cd "$data" && env "${envs[@]}" dotnet "$dll" --headless --data-dir "$data" --script "$script") >"$data/run.log" 2>&1
  fi
  status=$?
  if [ -n "$server_pid" ]; then kill "$server_pid" 2>/dev/null; wait "$server_pid" 2>/dev/null; fi
  problems="$( [ $status -eq 0 ] || { echo "exit status $status"; tail -3 "$data/run.log"; }; dotnet "$checker" e2e-check "$script" "$data")"
  if [ -z "$problems" ]; then passed=$((passed + 1)); echo "ok   $name"; rm -rf "$data"
  else failed=$((failed + 1)); echo "FAIL $name (data left in $data)"; printf '%s\n' "$problems" | sed 's/^/     /'; fi
done
echo "$passed passed, $failed failed"
[ "$failed" -eq 0 ]
