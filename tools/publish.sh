#!/usr/bin/env bash
# Makes an installable build of the game: self-contained (no .NET needed on the player's machine),
# ReadyToRun (starts quickly), with the content, a font and the icons inside, and one archive.
#
#   tools/publish.sh RID OUTDIR        RID: linux-x64, win-x64 or osx-arm64
#
# Writes OUTDIR/rampart-VERSION-RID/ and beside it rampart-VERSION-RID.tar.gz (Linux) or .zip (Windows,
# macOS). VERSION is the project's <Version> (src/Desktop/Desktop.csproj) unless RAMPART_VERSION is set.
# The font is DejaVu Sans, taken from RAMPART_FONT_DIR or the system's fonts-dejavu-core folder.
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

fonts=${RAMPART_FONT_DIR:-/usr/share/fonts/truetype/dejavu}
if [ ! -f "$fonts/DejaVuSans.ttf" ]; then
  echo "publish: DejaVu Sans not found in $fonts (install fonts-dejavu-core, or set RAMPART_FONT_DIR)" >&2
  exit 1
fi

echo "publish: $name"
dotnet publish "$root/src/Desktop/Desktop.csproj" -c Release -r "$rid" --self-contained true \
  -p:PublishReadyToRun=true -p:Version="$version" -p:DebugType=none -p:GenerateDocumentationFile=false \
  -o "$dir" --nologo -v quiet

# The interface font, its faces and its licence.
mkdir -p "$dir/fonts"
for face in DejaVuSans DejaVuSans-Bold DejaVuSans-Oblique DejaVuSans-BoldOblique; do
  [ -f "$fonts/$face.ttf" ] && cp "$fonts/$face.ttf" "$dir/fonts/"
done
for licence in "$fonts/LICENSE" /usr/share/doc/fonts-dejavu-core/copyright; do
  if [ -f "$licence" ]; then cp "$licence" "$dir/fonts/LICENSE-DejaVu.txt"; break; fi
done

[ -d "$dir/content" ] || { echo "publish: the content folder is missing from $dir" >&2; exit 1; }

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
