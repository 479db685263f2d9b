#!/bin/sh
# Adds Rampart to the desktop's applications menu for this user (run it from the unpacked folder).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps=${XDG_DATA_HOME:-$HOME/.local/share}/applications
icons=${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps
mkdir -p "$apps" "$icons"
cp "$here/rampart.png" "$icons/rampart.png"
sed "s|^Exec=.*|Exec=\"$here/Rampart\"|" "$here/rampart.desktop" > "$apps/rampart.desktop"
echo "Rampart is in the applications menu ($apps/rampart.desktop)"
