#!/usr/bin/env bash
# Makes a release of the game: one folder with the game, its native libraries (raylib, SkiaSharp,
# e_sqlite3), the font, the settings file and the licences (licences/: the game's, the notices of
# what it bundles), packed with a SHA-256 checksum file beside it:
#
#   scripts/publish.sh [RID] [OUT_DIR]      RID: linux-x64 (the default), win-x64, osx-arm64
#
#   linux-x64  dist/velmora-<version>-linux-x64.tar.gz: compiled ahead of time (NativeAOT, no .NET
#              needed to run it), with the icon and a desktop entry. Built on Linux; needs clang and
#              zlib1g-dev (apt-get install -y clang zlib1g-dev).
#   win-x64    dist/velmora-<version>-win-x64.zip: self-contained and trimmed, on the JIT (the native
#              compiler cannot cross systems), Velmora.exe carrying the icon and the version. Built
#              here on Linux or on Windows (under Git Bash). It is a plain folder: ReadyToRun and
#              single-file builds do not run under the Wine that CI checks the package with.
#   osx-arm64  built on a Mac with the Xcode command line tools, by this script or its one command:
#                dotnet publish src/Velmora.Desktop -c Release -r osx-arm64 -p:PublishAot=true -o <folder>
#
# The archive is the same byte for byte for the same commit: its files in name order, every time
# the commit's, owner and modes fixed. Any trimming or AOT warning fails the publish (warnings are
# errors in every project).
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
rid="${1:-linux-x64}"
out="$(mkdir -p "${2:-$root/dist}" && cd "${2:-$root/dist}" && pwd)"
version="$(dotnet msbuild "$root/src/Velmora.Desktop/Velmora.Desktop.csproj" -getProperty:Version)"
name="velmora-$version-$rid"
folder="$out/$name"
# Every time in the archive is the commit's (the build's own clock would change it on each publish);
# outside a clone, 1980-01-01, the first time a zip archive can hold.
epoch="${SOURCE_DATE_EPOCH:-$(git -C "$root" log -1 --format=%ct 2>/dev/null || echo 315532800)}"

host_rid() {
  case "$(uname -s)-$(uname -m)" in
    Linux-x86_64) echo linux-x64 ;;
    Linux-aarch64) echo linux-arm64 ;;
    Darwin-arm64) echo osx-arm64 ;;
    MINGW*-x86_64|MSYS*-x86_64|CYGWIN*-x86_64) echo win-x64 ;;
    *) echo unknown ;;
  esac
}

# The notices of the framework the package carries come with its runtime packs (restored by the publish).
framework_notices() {
  local packages framework aspnet
  packages="$(dotnet msbuild "$root/src/Velmora.Desktop/Velmora.Desktop.csproj" -getProperty:NuGetPackageRoot)"
  framework="$(ls -d "$packages"/microsoft.netcore.app.runtime."$rid"/*/ 2>/dev/null | sort -V | tail -n 1)"
  aspnet="$(ls -d "$packages"/microsoft.aspnetcore.app.runtime."$rid"/*/ 2>/dev/null | sort -V | tail -n 1)"
  if [ ! -f "$framework/THIRD-PARTY-NOTICES.TXT" ] || [ ! -f "$aspnet/THIRD-PARTY-NOTICES.TXT" ]; then
    echo "publish: the runtime packs' notices were not found under $packages" >&2
    exit 1
  fi
  cp "$framework/THIRD-PARTY-NOTICES.TXT" "$folder/licences/dotnet-THIRD-PARTY-NOTICES.txt"
  cp "$aspnet/THIRD-PARTY-NOTICES.TXT" "$folder/licences/aspnetcore-THIRD-PARTY-NOTICES.txt"
}

rm -rf "$folder"
# Compiled afresh (a build left by other options is not reused), with source paths as /_/ rather
# than this checkout's, so that every publish of a commit, in any clone, makes the same bytes.
publish() {
  dotnet build "$root/src/Velmora.Desktop/Velmora.Desktop.csproj" -c Release -r "$rid" --no-incremental \
    -p:ContinuousIntegrationBuild=true -p:Deterministic=true "$@" -nologo -v q
  dotnet publish "$root/src/Velmora.Desktop/Velmora.Desktop.csproj" -c Release -r "$rid" --no-build \
    -p:ContinuousIntegrationBuild=true -p:Deterministic=true "$@" -o "$folder" -nologo -v q
}
case "$rid" in
  win-*)
    echo "publish: $name (self-contained, trimmed)"
    # No symbols from the trimmer: it would give each rewritten assembly a new debug id.
    publish --self-contained -p:PublishTrimmed=true -p:TrimmerRemoveSymbols=true -p:PublishReadyToRun=false -p:PublishSingleFile=false
    # What only a debugger reads, and the server's own start-up files (the game starts it inside itself).
    find "$folder" \( -name '*.pdb' -o -name 'Velmora.Server.exe' -o -name 'Velmora.Server.runtimeconfig.json' \) -exec rm -f {} +
    ;;
  *)
    if [ "$rid" != "$(host_rid)" ]; then
      echo "publish: $rid is built on its own system; this one is $(host_rid) (see the header of this script)" >&2
      exit 2
    fi
    echo "publish: $name (NativeAOT)"
    publish -p:PublishAot=true -p:StripSymbols=true
    # What only a debugger or the JIT host reads.
    find "$folder" \( -name '*.pdb' -o -name '*.dbg' -o -name '*.dSYM' -o -name '*.runtimeconfig.json' -o -name '*.deps.json' \) -prune -exec rm -rf {} +
    "$folder/Velmora" --write-icon "$folder/velmora.png"
    ;;
esac

mkdir -p "$folder/licences"
cp "$root/assets/licences/LICENSE.txt" "$root/assets/licences/THIRD-PARTY-NOTICES.txt" "$root/assets/licences/Apache-2.0.txt" "$folder/licences/"
framework_notices

if [ "${rid%%-*}" = linux ]; then
  cat > "$folder/velmora.desktop" <<DESKTOP
[Desktop Entry]
Type=Application
Name=寿司合合乐
Comment=寿司合合乐 — a number-merge puzzle
Exec=Velmora
Icon=velmora
Terminal=false
Categories=Game;LogicGame;
DESKTOP
  cp "$root/scripts/install-desktop-entry.sh" "$folder/install-desktop-entry.sh"
  chmod +x "$folder/install-desktop-entry.sh"
fi

# Fixed modes and times, whatever the umask and the clock of the build were.
chmod -R u=rwX,go=rX "$folder"
find "$folder" -exec touch -h -d "@$epoch" {} +
cd "$out"
rm -f "$name.tar.gz" "$name.zip"
if [ "${rid%%-*}" = win ]; then
  archive="$name.zip"
  # -X: no owners or extra times; -D: no folder entries; zip keeps local times, so the zone is fixed.
  find "$name" -type f | LC_ALL=C sort | TZ=UTC zip -X -D -q -9 "$archive" -@
else
  archive="$name.tar.gz"
  tar --sort=name --mtime="@$epoch" --owner=0 --group=0 --numeric-owner --format=gnu -cf - "$name" | gzip -n -9 > "$archive"
fi
sha256sum "$archive" > "$archive.sha256"
echo "publish: $out/$archive ($(du -h "$archive" | cut -f1)), sha256 $(cut -d' ' -f1 "$archive.sha256")"
