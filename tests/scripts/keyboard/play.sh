#!/usr/bin/env bash
# Plays the keyboard-only scripts under Xvfb on a copy of a profile. Usage: play.sh DATA_DIR OUT
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../../.." && pwd)"
[ $# -eq 2 ] || { echo "usage: play.sh DATA_DIR OUT" >&2; exit 2; }
out="$(mkdir -p "$2" && cd "$2" && pwd)"
rm -rf "$out/data" "$out/languages" "$out/training"
cp -r "$1" "$out/data"
cp -r "$1" "$out/languages"
cd "$out"
run() {
  xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run --no-build --project "$repo/src/Desktop" -- \
    --windowed 1920x1080 --seed 1 "$@" > "$out/$(basename "${*: -1}" .txt).log" 2>&1
}
echo "== hub tour";  run --data-dir "$out/data" --input-script "$here/hub-tour.txt"
echo "== settings in both languages"; run --data-dir "$out/languages" --input-script "$here/settings-languages.txt"
echo "== battle x3"; run --data-dir "$out/training" --training --input-script "$here/battle-x3.txt"
grep -hE "ERROR" "$out"/*.log || true
ls "$out"/*.png
