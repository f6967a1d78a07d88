#!/bin/sh
# Installs the unpacked game for the current user: the program, the menu entry, the icons and the metainfo.
# ./install.sh --remove takes them away again (the save file stays).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
bin=$HOME/.local/bin
app=$HOME/.local/lib/delve
id=game.delve.Delve

if [ "${1:-}" = "--remove" ]; then
  rm -rf "$app"
  rm -f "$bin/delve" "$data/applications/$id.desktop" "$data/metainfo/$id.metainfo.xml"
  for f in "$data"/icons/hicolor/*/apps/delve.png; do [ -e "$f" ] && rm -f "$f"; done
  echo "Delve removed (the save file in $data/delve is kept)"
  exit 0
fi

mkdir -p "$app" "$bin" "$data/applications" "$data/metainfo"
cp "$here/delve" "$here/libraylib.so" "$app/"
ln -sf "$app/delve" "$bin/delve"
sed "s|^Exec=.*|Exec=$app/delve|" "$here/share/applications/$id.desktop" > "$data/applications/$id.desktop"
cp "$here/share/metainfo/$id.metainfo.xml" "$data/metainfo/"
cp -r "$here/share/icons" "$data/"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
echo "Delve installed: run delve, or find it in your desktop's menu"
