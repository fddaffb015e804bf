#!/usr/bin/env bash
# package-measure.sh DISPLAY PACKAGE.tar.gz [rounds]: the JIT build (dotnet Splinerush.dll) against the NativeAOT
# package, run by turns so both see the same load. Per build: seconds from the process start to the first frame
# and to a start screen taking taps (best and median of the rounds), then one autoplay run from a fresh profile
# until the first level is won: resident MB at that moment and the --stats CPU ms a frame (mean, p95).
# Needs an X server on DISPLAY (Xvfb).
set -euo pipefail
display=$1 package=$(readlink -f "$2") rounds=${3:-5}
here=$(cd "$(dirname "$0")/.." && pwd)
tmp=$(mktemp -d /tmp/sr-package-measure.XXXXXX)
trap 'rm -rf "$tmp"' EXIT
# The JIT build as a developer's framework-dependent publish of the same tree.
dotnet publish -c Release "$here/src/Desktop" -o "$tmp/jit" -p:DebugType=none -v q -nologo >/dev/null
tar -C "$tmp" -xzf "$package"
aot=$(echo "$tmp"/Splinerush-*-linux-x64/splinerush)
# exec: a run in the background is the game's own process, whose memory is read.
jit() { exec dotnet "$tmp/jit/Splinerush.dll" "$@"; }
native() { exec "$aot" "$@"; }

startup() { # build round
    rm -rf "$tmp/data"
    (DISPLAY=$display $1 --data-dir "$tmp/data" --frames 400 --stats --no-msaa 2>/dev/null) \
        | sed -n 's/.*first frame \([0-9.]*\) s.*taps at \([0-9.]*\) s.*/\1 \2/p' >> "$tmp/$1.start"
}

first_level() { # build
    rm -rf "$tmp/data"
    (DISPLAY=$display $1 --data-dir "$tmp/data" --autoplay --stats --no-msaa > "$tmp/$1.stats" 2>/dev/null) &
    local pid=$! rss=0
    for _ in $(seq 1 600); do
        sleep 0.5
        # The game's own process (dotnet's host runs it in the same process).
        if grep -q '\\"level\\":2' "$tmp/data/prefs.json" 2>/dev/null; then
            rss=$(awk '/VmRSS/ {print int($2 / 1024)}' /proc/$pid/status); break
        fi
    done
    kill -TERM $pid; wait $pid || true
    cpu=$(sed -n 's/.*CPU per frame mean \([0-9.]*\) ms, 95th percentile \([0-9.]*\) ms.*/\1 \2/p' "$tmp/$1.stats")
    echo "$1: resident after the first level ${rss} MB; CPU ms a frame mean/p95 $cpu"
}

for r in $(seq 1 "$rounds"); do startup jit; startup native; done
for b in jit native; do
    echo "$b: first frame s (best, median): $(cut -d' ' -f1 "$tmp/$b.start" | sort -n | awk '{a[NR]=$1} END {print a[1], a[int((NR+1)/2)]}');" \
         "start screen taking taps s: $(cut -d' ' -f2 "$tmp/$b.start" | sort -n | awk '{a[NR]=$1} END {print a[1], a[int((NR+1)/2)]}')"
done
first_level jit
first_level native
echo "sizes: $(du -sh "$(dirname "$aot")" | cut -f1) unpacked native package, $(du -b "$package" | cut -f1) bytes packed; $(du -sh "$tmp/jit" | cut -f1) JIT publish folder (plus the shared .NET runtime, $(du -sh "$(dirname "$(readlink -f "$(command -v dotnet)")")/shared/Microsoft.NETCore.App" | cut -f1))"
