#!/bin/sh
# Installs the unpacked game for the current user: the program, the menu entry, the icons and the metainfo.
# ./install.sh --remove takes away everything it made, the folders and the desktop's caches too (the save stays).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
bin=$HOME/.local/bin
app=$HOME/.local/lib/delve
id=game.delve.Delve
# what this install made, one path a line, so that --remove takes away that and no more
made=$app/installed-paths

# a folder made with its parents, each one that was not there written down
folder() {
  [ -d "$1" ] && return 0
  folder "$(dirname "$1")"
  mkdir "$1"
  echo "$1" >>"$new"
}

# a cache of the desktop's that was there before: written again for what is left (one this install made goes
# with the list)
refresh() { # tool, folder, cache file
  grep -qxF "$2/$3" "$made" && return 0
  [ -e "$2/$3" ] && command -v "$1" >/dev/null 2>&1 || return 0
  case $1 in
    update-desktop-database) update-desktop-database "$2" ;;
    gtk-update-icon-cache) gtk-update-icon-cache -q -t "$2" ;;
  esac
  return 0
}

if [ "${1:-}" = "--remove" ]; then
  if [ -f "$made" ]; then
    list=$(cat "$made")
    # files first, then folders deepest first, each only if nothing else was put in it since
    echo "$list" | while IFS= read -r p; do [ -d "$p" ] || rm -f "$p"; true; done
    refresh update-desktop-database "$data/applications" mimeinfo.cache
    refresh gtk-update-icon-cache "$data/icons/hicolor" icon-theme.cache
    rm -rf "$app"
    echo "$list" | sort -r | while IFS= read -r p; do [ -d "$p" ] && rmdir "$p" 2>/dev/null; true; done
  else
    # an install from before the list was kept
    rm -rf "$app"
    rm -f "$bin/delve" "$data/applications/$id.desktop" "$data/metainfo/$id.metainfo.xml"
    for f in "$data"/icons/hicolor/*/apps/delve.png; do [ -e "$f" ] && rm -f "$f"; done
  fi
  echo "Delve removed (the save file in $data/delve is kept)"
  exit 0
fi

# a second install over the first adds to its list
new=$(mktemp)
trap 'rm -f "$new"' EXIT
[ -f "$made" ] && cat "$made" >"$new"
folder "$app"
folder "$bin"
folder "$data/applications"
folder "$data/metainfo"
for f in "$here"/share/icons/hicolor/*/apps/delve.png; do
  size=$(basename "$(dirname "$(dirname "$f")")")
  folder "$data/icons/hicolor/$size/apps"
  cp "$f" "$data/icons/hicolor/$size/apps/delve.png"
  echo "$data/icons/hicolor/$size/apps/delve.png" >>"$new"
done
cp "$here/delve" "$here/libraylib.so" "$app/"
ln -sf "$app/delve" "$bin/delve"
sed "s|^Exec=.*|Exec=$app/delve|" "$here/share/applications/$id.desktop" >"$data/applications/$id.desktop"
cp "$here/share/metainfo/$id.metainfo.xml" "$data/metainfo/"
{
  echo "$bin/delve"
  echo "$data/applications/$id.desktop"
  echo "$data/metainfo/$id.metainfo.xml"
  # the caches the desktop's tools make are ours to take away only where they were not there before
  [ -e "$data/applications/mimeinfo.cache" ] || echo "$data/applications/mimeinfo.cache"
  [ -e "$data/icons/hicolor/icon-theme.cache" ] || echo "$data/icons/hicolor/icon-theme.cache"
} >>"$new"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
sort -u "$new" >"$made"
echo "Delve installed: run delve, or find it in your desktop's menu"
