#!/usr/bin/env bash
# start-screen.sh DISPLAY BEFORE.dll AFTER.dll [rounds]: two builds of the game started by turns from a fresh
# profile (default 5 rounds each), both through `dotnet`, as the README's start command runs it; per launch the
# game's own --stats figures (seconds from the process start to the first frame and to the start screen taking
# taps) and the load average, then the median of each. Needs an X server on DISPLAY (Xvfb).
set -euo pipefail
display=$1 before=$(readlink -f "$2") after=$(readlink -f "$3") rounds=${4:-5}
tmp=$(mktemp -d /tmp/sr-start-screen.XXXXXX)
trap 'rm -rf "$tmp"' EXIT
for r in $(seq 1 "$rounds"); do
    for side in before after; do
        dll=$before; [ $side = after ] && dll=$after
        rm -rf "$tmp/data"
        line=$(DISPLAY=$display dotnet "$dll" --data-dir "$tmp/data" --frames 200 --stats 2>/dev/null \
            | sed -n 's/.*first frame \([0-9.]*\) s.*taps at \([0-9.]*\) s.*/\1 \2/p')
        echo "$line" >> "$tmp/$side"
        echo "round $r $side: first frame / taps ${line:-?} s, load $(cut -d' ' -f1 /proc/loadavg)"
    done
done
for side in before after; do
    echo "$side: median first frame $(cut -d' ' -f1 "$tmp/$side" | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}') s," \
         "median taps $(cut -d' ' -f2 "$tmp/$side" | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}') s"
done
