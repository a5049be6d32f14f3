#!/bin/sh
# Removes what install.sh put under ~/.local (or PREFIX). The player's data folder is kept.
set -eu
prefix=${PREFIX:-$HOME/.local}
app="$prefix/lib/tintvale"
share="$prefix/share"

if [ -e "$app" ] && { [ ! -x "$app/tintvale" ] || [ ! -d "$app/Resources" ]; }; then
  echo "uninstall.sh: $app is not a Tint Vale install; nothing removed." >&2
  exit 1
fi
rm -rf "$app"
[ -L "$prefix/bin/tintvale" ] && rm -f "$prefix/bin/tintvale"
rm -f "$share/applications/tintvale.desktop" "$share/metainfo/org.tintvale.TintVale.metainfo.xml"
rm -f "$share"/icons/hicolor/*/apps/tintvale.png
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$share/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$share/icons/hicolor" 2>/dev/null || true

echo "Tint Vale removed. Your progress stays in ${XDG_DATA_HOME:-$HOME/.local/share}/tintvale (delete it to start afresh)."
