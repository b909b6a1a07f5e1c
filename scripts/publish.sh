#!/usr/bin/env bash
# Makes the release of the game: one folder with the native executable (compiled ahead of time, no
# .NET needed to run it), its native libraries (raylib, SkiaSharp, e_sqlite3), the font, the settings
# file, the icon and a desktop entry; packed as dist/velmora-<version>-<rid>.tar.gz.
#
#   scripts/publish.sh [RID] [OUT_DIR]      RID: linux-x64 (the default), win-x64, osx-arm64
#
# The native compiler builds for the system it runs on: linux-x64 here (needs clang and zlib1g-dev:
# apt-get install -y clang zlib1g-dev). win-x64 is built on Windows (with the C++ build tools of
# Visual Studio) and osx-arm64 on a Mac (with the Xcode command line tools), by this script under
# Git Bash or by its one command there:
#   dotnet publish src/Velmora.Desktop -c Release -r <rid> -p:PublishAot=true -o <folder>
# Any trimming or AOT warning fails the publish (warnings are errors in every project).
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
rid="${1:-linux-x64}"
out="$(mkdir -p "${2:-$root/dist}" && cd "${2:-$root/dist}" && pwd)"
version="$(dotnet msbuild "$root/src/Velmora.Desktop/Velmora.Desktop.csproj" -getProperty:Version)"
name="velmora-$version-$rid"
folder="$out/$name"

host_rid() {
  case "$(uname -s)-$(uname -m)" in
    Linux-x86_64) echo linux-x64 ;;
    Linux-aarch64) echo linux-arm64 ;;
    Darwin-arm64) echo osx-arm64 ;;
    MINGW*-x86_64|MSYS*-x86_64|CYGWIN*-x86_64) echo win-x64 ;;
    *) echo unknown ;;
  esac
}
if [ "$rid" != "$(host_rid)" ]; then
  echo "publish: $rid is built on its own system; this one is $(host_rid) (see the header of this script)" >&2
  exit 2
fi

rm -rf "$folder"
echo "publish: $name (NativeAOT)"
dotnet publish "$root/src/Velmora.Desktop/Velmora.Desktop.csproj" -c Release -r "$rid" \
  -p:PublishAot=true -p:StripSymbols=true -o "$folder" -nologo -v q
# What only a debugger or the JIT host reads.
find "$folder" \( -name '*.pdb' -o -name '*.dbg' -o -name '*.dSYM' -o -name '*.runtimeconfig.json' -o -name '*.deps.json' \) -prune -exec rm -rf {} +

exe="$folder/Velmora"
[ "$rid" = win-x64 ] && exe="$folder/Velmora.exe"
"$exe" --write-icon "$folder/velmora.png"

if [ "${rid%%-*}" = linux ]; then
  cat > "$folder/velmora.desktop" <<DESKTOP
[Desktop Entry]
Type=Application
Name=Velmora
Comment=寿司合合乐 — a number-merge puzzle
Exec=Velmora
Icon=velmora
Terminal=false
Categories=Game;LogicGame;
DESKTOP
  cp "$root/scripts/install-desktop-entry.sh" "$folder/install-desktop-entry.sh"
  chmod +x "$folder/install-desktop-entry.sh"
fi

tar -C "$out" -czf "$out/$name.tar.gz" "$name"
echo "publish: $out/$name.tar.gz ($(du -h "$out/$name.tar.gz" | cut -f1))"
