#!/bin/sh
# Puts Splinerush in the desktop's menu for this user: the menu entry, the icons and the AppStream file go under
# ~/.local/share (or $XDG_DATA_HOME), and a `splinerush` command into ~/.local/bin. The game stays in this folder;
# move the folder first if you want it elsewhere, then run this again. ./uninstall.sh takes it all out again.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
bin=$HOME/.local/bin
mkdir -p "$data/applications" "$data/metainfo" "$bin"
for icon in "$here"/share/icons/hicolor/*/apps/splinerush.*; do
    size=$(basename "$(dirname "$(dirname "$icon")")")
    mkdir -p "$data/icons/hicolor/$size/apps"
    cp "$icon" "$data/icons/hicolor/$size/apps/"
done
# The entry starts this folder's game by its full path, so it works without ~/.local/bin on PATH.
sed "s|^Exec=splinerush|Exec=\"$here/splinerush\"|" "$here/share/applications/splinerush.desktop" > "$data/applications/splinerush.desktop"
cp "$here/share/metainfo/io.github.splinerush.Splinerush.metainfo.xml" "$data/metainfo/"
ln -sf "$here/splinerush" "$bin/splinerush"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
echo "Splinerush is in your applications menu; or type: $here/splinerush"
