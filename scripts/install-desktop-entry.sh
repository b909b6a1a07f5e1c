#!/bin/sh
# Adds Velmora to the desktop's application menu for this user, run from where it was unpacked.
# The folder's path goes into the entry as data, quoted and escaped the way desktop entries ask
# (spaces, &, quotes, $, backslashes and % all survive); a path with a line break cannot be written.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
nl='
'
case "$here" in *"$nl"*) echo "install-desktop-entry: the folder's path holds a line break; move the game elsewhere" >&2; exit 1 ;; esac
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"
# Exec: one argument in double quotes, with " ` $ \ escaped by a backslash, then every backslash
# doubled again as any value's, and % doubled (field codes). Icon: a plain value, backslashes doubled.
exec_arg="$(printf '%s' "$here/Velmora" | sed -e 's/\\/\\\\/g' -e 's/["`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')"
icon="$(printf '%s' "$here/velmora.png" | sed -e 's/\\/\\\\/g')"
entry="$apps/velmora.desktop"
while IFS= read -r line || [ -n "$line" ]; do
  case "$line" in
    Exec=*) printf 'Exec="%s"\n' "$exec_arg" ;;
    Icon=*) printf 'Icon=%s\n' "$icon" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/velmora.desktop" > "$entry.tmp"
mv "$entry.tmp" "$entry"
echo "added $entry"
