#!/bin/sh
# Adds PixelTilt to the desktop's application menu, pointing at this folder (run it again after moving the folder).
set -e
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/pixeltilt.png" "$icons/pixeltilt.png"
# Exec takes the path in double quotes, with ", `, $ and \ escaped by a backslash.
exe=$(printf '%s' "$here/PixelTilt" | sed 's/[\\"`$]/\\\\&/g')
sed -e "s|^Exec=.*|Exec=\"$exe\"|" -e "s|^Icon=.*|Icon=$icons/pixeltilt.png|" "$here/pixeltilt.desktop" >"$apps/pixeltilt.desktop"
echo "PixelTilt is in the application menu ($apps/pixeltilt.desktop)."
