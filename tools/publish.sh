#!/usr/bin/env bash
# Makes an installable build of the game: self-contained (no .NET needed on the player's machine),
# ReadyToRun (starts quickly), with the content (its fonts among it) and the icons inside, and one archive.
#
#   tools/publish.sh RID OUTDIR        RID: linux-x64, win-x64 or osx-arm64
#
# Writes OUTDIR/rampart-VERSION-RID/ and beside it rampart-VERSION-RID.tar.gz (Linux) or .zip (Windows,
# macOS). VERSION is the project's <Version> (src/Desktop/Desktop.csproj) unless RAMPART_VERSION is set.
set -euo pipefail

usage() { echo "usage: tools/publish.sh linux-x64|win-x64|osx-arm64 OUTDIR" >&2; exit 2; }
[ $# -eq 2 ] || usage
rid=$1
out=$2
case "$rid" in linux-x64|win-x64|osx-arm64) ;; *) echo "publish: unknown platform '$rid'" >&2; usage ;; esac

root=$(cd "$(dirname "$0")/.." && pwd)
version=${RAMPART_VERSION:-$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/src/Desktop/Desktop.csproj" | head -n 1)}
case "$version" in ''|*[!0-9A-Za-z.+-]*) echo "publish: the version '$version' is not a plain version like 1.2.3" >&2; exit 2 ;; esac
name="rampart-$version-$rid"
mkdir -p "$out"
out=$(cd "$out" && pwd)
dir="$out/$name"
rm -rf "$dir" "$out/$name.tar.gz" "$out/$name.zip"

echo "publish: $name"
dotnet publish "$root/src/Desktop/Desktop.csproj" -c Release -r "$rid" --self-contained true \
  -p:PublishReadyToRun=true -p:Version="$version" -p:DebugType=none -p:GenerateDocumentationFile=false \
  -o "$dir" --nologo -v quiet

[ -f "$dir/content/Fonts/fonts.json" ] || { echo "publish: the content folder (with its fonts) is missing from $dir" >&2; exit 1; }

case "$rid" in
  linux-x64)
    cp "$root/packaging/rampart.desktop" "$root/packaging/rampart.png" "$dir/"
    install -m 755 "$root/packaging/install-desktop-entry.sh" "$dir/install-desktop-entry.sh"
    chmod 755 "$dir/Rampart"
    tar -C "$out" -czf "$out/$name.tar.gz" "$name"
    echo "publish: $out/$name.tar.gz"
    ;;
  win-x64|osx-arm64)
    [ "$rid" = osx-arm64 ] && chmod 755 "$dir/Rampart"
    (cd "$out" && rm -f "$name.zip" && zip -qr "$name.zip" "$name")
    echo "publish: $out/$name.zip"
    ;;
esac
