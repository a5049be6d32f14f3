#!/bin/sh
# Installs Tint Vale for the current user: the game into ~/.local/lib/tintvale, a `tintvale` command in
# ~/.local/bin, the menu entry, its icons and metainfo under ~/.local/share. PREFIX=/some/where installs there instead.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
prefix=${PREFIX:-$HOME/.local}
app="$prefix/lib/tintvale"
share="$prefix/share"

if [ ! -x "$here/tintvale" ] || [ ! -d "$here/Resources" ]; then
  echo "install.sh: run it from the unpacked Tint Vale folder (no tintvale executable and Resources/ beside it)." >&2
  exit 1
fi
if [ "$here" = "$app" ]; then
  echo "install.sh: this copy is already the installed one ($app)." >&2
  exit 1
fi
# Only a folder that holds a previous Tint Vale is replaced.
if [ -e "$app" ] && { [ ! -x "$app/tintvale" ] || [ ! -d "$app/Resources" ]; }; then
  echo "install.sh: $app exists and is not a Tint Vale install; move it away first." >&2
  exit 1
fi

rm -rf "$app.new"
mkdir -p "$app.new"
cp -R "$here/." "$app.new/"
rm -rf "$app"
mv "$app.new" "$app"

mkdir -p "$prefix/bin" "$share/applications" "$share/metainfo"
ln -sf "$app/tintvale" "$prefix/bin/tintvale"
# The menu starts the installed executable by its full path: ~/.local/bin need not be on PATH.
sed "s|^Exec=tintvale|Exec=\"$app/tintvale\"|" "$here/tintvale.desktop" > "$share/applications/tintvale.desktop"
cp "$here"/*.metainfo.xml "$share/metainfo/"
for icon in "$here"/icons/hicolor/*/apps/tintvale.png; do
  size=$(basename "$(dirname "$(dirname "$icon")")")
  mkdir -p "$share/icons/hicolor/$size/apps"
  cp "$icon" "$share/icons/hicolor/$size/apps/tintvale.png"
done

# Menus and icon themes refresh on their own too; these only make it immediate.
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$share/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$share/icons/hicolor" 2>/dev/null || true

echo "Tint Vale installed in $app."
echo "Start it from the applications menu, or run: $prefix/bin/tintvale"
echo "To remove it: $app/uninstall.sh"
