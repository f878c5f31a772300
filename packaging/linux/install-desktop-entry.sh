#!/bin/sh
# Adds Gloam Knights to the desktop's application menu for this user: the menu entry points at the game in this
# folder, and the knight's icon goes in every usual size. Run it again after moving the folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data="${XDG_DATA_HOME:-$HOME/.local/share}"
for size in 16 32 48 64 128 256; do
  mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
  cp "$here/content/icons/gloamknights-$size.png" "$data/icons/hicolor/${size}x${size}/apps/gloamknights.png"
done
mkdir -p "$data/applications"
sed "s|^Exec=.*|Exec=\"$here/GloamKnights\"|; s|^Path=.*||" "$here/gloamknights.desktop" > "$data/applications/gloamknights.desktop"
printf 'Path=%s\n' "$here" >> "$data/applications/gloamknights.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
echo "Gloam Knights is in the application menu ($data/applications/gloamknights.desktop)"
