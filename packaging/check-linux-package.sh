#!/usr/bin/env bash
# Unpacks the Linux package into a temporary folder and plays it there the way a player's machine would:
# no dotnet on PATH, no DOTNET_ROOT, a fresh data folder, under Xvfb for 120 frames with a screenshot.
# Fails when the game exits non-zero or the picture is blank. Needs Xvfb and ImageMagick.
set -euo pipefail
archive=${1:?usage: check-linux-package.sh dist/Splinerush-VERSION-linux-x64.tar.gz}
archive=$(readlink -f "$archive")
tmp=$(mktemp -d)
xvfb=
cleanup() { [ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null; rm -rf "$tmp"; }
trap cleanup EXIT
tar -C "$tmp" -xzf "$archive"
game=$(echo "$tmp"/Splinerush-*-linux-x64)
display=:$(( 90 + RANDOM % 900 ))
Xvfb "$display" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 & xvfb=$!
sleep 1
# A PATH with only what the start script uses: dotnet lives in /usr/bin here, so /usr/bin is not on it.
mkdir -p "$tmp/bin"
for tool in sh dirname readlink; do ln -s "$(command -v $tool)" "$tmp/bin/$tool"; done
rc=0
env -i HOME="$tmp/home" PATH="$tmp/bin" DISPLAY="$display" \
    "$game/splinerush" --data-dir "$tmp/data" --frames 120 --screenshot "$tmp/shot.png" --no-msaa \
    > "$tmp/out.txt" 2>&1 || rc=$?
if [ $rc -ne 0 ]; then echo "package check: the game exited with $rc"; tail -20 "$tmp/out.txt"; exit 1; fi
[ -f "$tmp/shot.png" ] || { echo "package check: no screenshot"; tail -20 "$tmp/out.txt"; exit 1; }
colours=$(identify -format '%k' "$tmp/shot.png")
if [ "$colours" -lt 64 ]; then echo "package check: the picture is blank ($colours colours)"; exit 1; fi
echo "package check: the unpacked game ran 120 frames without .NET ($colours colours in the picture)"
