#!/bin/sh
# Installs Quarterturn for this user alone (no root): the game into ~/.local/bin, its menu entry, icons and
# metainfo into ~/.local/share. "./install.sh --uninstall" takes them away again (the saved game stays).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
bin=${XDG_BIN_HOME:-$HOME/.local/bin}
share=${XDG_DATA_HOME:-$HOME/.local/share}
app_id=com.quarterturn.game

refresh() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$share/applications" 2>/dev/null || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$share/icons/hicolor" 2>/dev/null || true
}

case "${1:-}" in
  --uninstall)
    rm -f "$bin/quarterturn" "$share/applications/$app_id.desktop" "$share/metainfo/$app_id.metainfo.xml"
    for icon in "$share"/icons/hicolor/*/apps/$app_id.png; do
      rm -f "$icon"
    done
    refresh
    echo "Quarterturn removed (the saved game in ${XDG_DATA_HOME:-$HOME/.local/share}/quarterturn is kept)"
    exit 0
    ;;
  "") ;;
  *)
    echo "usage: ./install.sh [--uninstall]" >&2
    exit 2
    ;;
esac

mkdir -p "$bin" "$share/applications" "$share/metainfo"
# Into a new name first, so that a running copy of the game is not written over.
cp "$here/quarterturn" "$bin/.quarterturn.new"
chmod 755 "$bin/.quarterturn.new"
mv -f "$bin/.quarterturn.new" "$bin/quarterturn"
# The menu entry starts the game by its full path: ~/.local/bin is not on every desktop session's PATH.
escaped=$(printf '%s' "$bin/quarterturn" | sed 's/[\\&|]/\\&/g')
sed "s|^Exec=quarterturn\$|Exec=\"$escaped\"|" "$here/share/applications/$app_id.desktop" >"$share/applications/$app_id.desktop"
cp "$here/share/metainfo/$app_id.metainfo.xml" "$share/metainfo/"
(cd "$here/share/icons" && find hicolor -name "$app_id.png") | while read -r icon; do
  mkdir -p "$share/icons/$(dirname "$icon")"
  cp "$here/share/icons/$icon" "$share/icons/$icon"
done
refresh
echo "Quarterturn installed: $bin/quarterturn, and in the desktop's menu under Games"
case ":$PATH:" in
  *":$bin:"*) ;;
  *) echo "($bin is not on your PATH: start it from the menu, or add that directory to PATH)" ;;
esac
