#!/bin/sh
# Adds Tavrolet to the desktop's application menu, for this user only, from the folder this script is in.
#   ./install.sh              add the menu entry and the icon
#   ./install.sh --uninstall  remove them again (the game's folder and saved data stay)
set -eu

here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
entry="$data/applications/tavrolet.desktop"
icon="$data/icons/hicolor/512x512/apps/tavrolet.png"

if [ "${1:-}" = "--uninstall" ]; then
  rm -f "$entry" "$icon"
  echo "Removed the menu entry ($entry) and the icon."
  exit 0
fi

mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
cp "$here/tavrolet.png" "$icon"
# The launcher points at this folder: move the folder, run this again.
sed -e "s|^Exec=.*|Exec=\"$here/Tavrolet\"|" -e "s|^Icon=.*|Icon=$icon|" "$here/tavrolet.desktop" >"$entry"
chmod 644 "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
echo "Tavrolet is in your application menu ($entry)."
