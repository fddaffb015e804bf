#!/usr/bin/env bash
# window-soak.sh DISPLAY LEVELS OUT [game options]: the game in its window with the autoplay driving, from a fresh
# profile, until LEVELS levels are won; every 15 s the resident memory and the level being played go to OUT
# (seconds, level, RSS MB). The game's own --stats lines go to OUT.stats. Needs an X server on DISPLAY (Xvfb).
set -euo pipefail
display=$1 levels=$2 out=$3; shift 3
here=$(cd "$(dirname "$0")/.." && pwd)
data=$(mktemp -d /tmp/sr-window-soak.XXXXXX)
dotnet build -c Release "$here/src/Desktop" -v q -nologo >/dev/null
DISPLAY=$display dotnet "$here/src/Desktop/bin/Release/net10.0/Splinerush.dll" --data-dir "$data" --autoplay --stats "$@" >"$out.stats" 2>&1 &
pid=$!
trap 'kill $pid 2>/dev/null || true; rm -rf "$data"' EXIT
start=$SECONDS
echo "# seconds level rss_mb" >"$out"
while kill -0 $pid 2>/dev/null; do
    sleep 15
    rss=$(awk '/VmRSS/ {print int($2 / 1024)}' /proc/$pid/status 2>/dev/null || echo 0)
    level=$(grep -o 'level\\":[0-9]*' "$data/prefs.json" 2>/dev/null | head -1 | grep -o '[0-9]*$' || echo 1)
    echo "$((SECONDS - start)) ${level:-1} $rss" >>"$out"
    [ "${level:-1}" -gt "$levels" ] && break
done
