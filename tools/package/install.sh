#!/bin/sh
# Puts TileOrchard in the desktop's application menu, for this user: the icon set into the hicolor theme and a
# tileorchard.desktop file that starts the TileOrchard next to this script.
#   ./install.sh              install (run it again after moving the folder)
#   ./install.sh --uninstall  take the menu entry and the icons out again (the saves stay)
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-}
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
apps="$data/applications"
icons="$data/icons/hicolor"

if [ "${1:-}" = "--uninstall" ]; then
  rm -f "$apps/tileorchard.desktop"
  for d in "$here"/icons/hicolor/*/apps; do
    size=$(basename "$(dirname "$d")")
    rm -f "$icons/$size/apps/tileorchard.png"
  done
  echo "TileOrchard: menu entry and icons removed (your progress is still in $data/TileOrchard)"
  exit 0
fi

[ -x "$here/TileOrchard" ] || { echo "install.sh: no TileOrchard executable next to it in $here" >&2; exit 1; }
for d in "$here"/icons/hicolor/*/apps; do
  size=$(basename "$(dirname "$d")")
  mkdir -p "$icons/$size/apps"
  cp "$d/tileorchard.png" "$icons/$size/apps/tileorchard.png"
done
# A desktop entry's Exec takes the path in double quotes, with ", `, $ and \ escaped and % doubled.
quoted=$(printf '%s' "$here/TileOrchard" | sed -e 's/[\\"`$]/\\&/g' -e 's/%/%%/g')
mkdir -p "$apps"
sed -e "s|^Exec=.*|Exec=\"$(printf '%s' "$quoted" | sed -e 's/[|&\\]/\\&/g')\"|" \
    -e "s|^Icon=.*|Icon=tileorchard|" "$here/tileorchard.desktop" > "$apps/tileorchard.desktop.tmp"
mv "$apps/tileorchard.desktop.tmp" "$apps/tileorchard.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "TileOrchard: added to the application menu ($apps/tileorchard.desktop)"
