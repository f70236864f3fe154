#!/bin/sh
# Adds Sizzle to the desktop's menu for this user: a menu entry that starts the game from this folder, and
# its icon. Run it again after moving the folder; remove the two files it names to take the entry away.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/sizzle.png" "$icons/sizzle.png"
sed -e "s|^Exec=.*|Exec=\"$here/Sizzle.Desktop\"|" -e "s|^Icon=.*|Icon=$icons/sizzle.png|" \
  "$here/sizzle.desktop" >"$apps/sizzle.desktop"
echo "Added $apps/sizzle.desktop and $icons/sizzle.png"
