#!/usr/bin/env bash
# Plays the first chapter from a fresh profile in one language, stage after stage on the same data
# folder, and leaves every screenshot in OUT/LANG. Usage: play.sh fr|en OUT [STAGE...]
# (stages default to all the *.txt scripts beside this file, in name order).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../../.." && pwd)"
lang="$1"; out="$(mkdir -p "$2" && cd "$2" && pwd)/$lang"; shift 2
case "$lang" in
  fr) locale=fr_FR.UTF-8 ;;
  en) locale=en_US.UTF-8 ;;
  *) echo "language: fr or en" >&2; exit 2 ;;
esac
stages=("$@")
[ ${#stages[@]} -gt 0 ] || stages=($(cd "$here" && ls [0-9]*.txt))
mkdir -p "$out"
# A fresh profile takes the system's language; the data folder is made anew unless stages are given.
[ $# -gt 0 ] || rm -rf "$out/data"
cd "$out"
for stage in "${stages[@]}"; do
  echo "== $lang $stage"
  LANG=$locale LC_ALL=$locale xvfb-run -a -s "-screen 0 1920x1080x24" \
    dotnet run --no-build --project "$repo/src/Desktop" -- --windowed 1920x1080 --seed 1 \
    --data-dir "$out/data" --dev --input-script "$here/$stage" > "$out/${stage%.txt}.log" 2>&1
  grep -E "WARN|ERROR" "$out/${stage%.txt}.log" || true
done
