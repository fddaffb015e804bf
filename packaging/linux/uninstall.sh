#!/bin/sh
# Takes out what install.sh put in. Saves, settings and logs stay in ~/.local/share/Splinerush (delete that
# folder too to forget your progress); this folder stays too.
set -eu
data=${XDG_DATA_HOME:-$HOME/.local/share}
rm -f "$data/applications/splinerush.desktop" "$data/metainfo/io.github.splinerush.Splinerush.metainfo.xml"
for dir in "$data"/icons/hicolor/*/apps; do rm -f "$dir/splinerush.png" "$dir/splinerush.svg"; done
link=$HOME/.local/bin/splinerush
[ -L "$link" ] && rm -f "$link"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
echo "Splinerush is out of your applications menu. Your saves are still in $data/Splinerush."
