#!/bin/sh
# Adds Heartline to the desktop's menu for this user: the entry points at this folder's executable.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/assets/Icon/heartline.png" "$icons/heartline.png"
sed -e "s|^Exec=.*|Exec=\"$here/Heartline\"|" -e "s|^Icon=.*|Icon=$icons/heartline.png|" \
    "$here/heartline.desktop" > "$apps/heartline.desktop"
chmod +x "$here/Heartline"
echo "installed $apps/heartline.desktop"
