#!/usr/bin/env bash
# peer.sh [rounds] [seconds] [sizes]: Splinerush against SuperTuxKart (an open-source kart racer, run as a yardstick)
# on the same cores, the same X server and the same window size, alternated per round. Each frame's time comes from
# Mesa's own counter at the buffer swap (GALLIUM_HUD frametime, dumped, not drawn), the same instrument for both.
# Prints per size and configuration fps, swap-to-swap p50/p95 and the share over 16.7 ms, and the ratios.
#   rounds   alternations per configuration (default 2)
#   seconds  measured seconds per run (default 30; the first 3 s of each run are left out as loading)
#   sizes    e.g. "540x960 1080x1920" (default)
# Environment: PEER_CORES (default 0-5), PEER_DISPLAY (default :190), SPLINERUSH_DLL (default this tree's Release
# build), PEER_TRACK (default lighthouse), PEER_ONLY ("splinerush" or "stk" to run one side), PEER_SR ("auto low high";
# "default" runs without --quality, for a build from before the presets), PEER_BEFORE (a second Splinerush.dll, run
# alternately as "before", without --quality).
# Installs the supertuxkart Debian package when missing (needs root).
set -euo pipefail
rounds=${1:-2} seconds=${2:-30} sizes=${3:-"540x960 1080x1920"}
cores=${PEER_CORES:-0-5} display=${PEER_DISPLAY:-:190} track=${PEER_TRACK:-lighthouse} only=${PEER_ONLY:-}
here=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d /tmp/sr-peer.XXXXXX)
stk=/usr/games/supertuxkart

if [ "$only" != splinerush ] && [ ! -x $stk ]; then
    echo "peer: installing supertuxkart" >&2
    DEBIAN_FRONTEND=noninteractive apt-get install -y -q supertuxkart >/dev/null
fi
dll=${SPLINERUSH_DLL:-}
if [ -z "$dll" ]; then
    dotnet build -c Release "$here/src/Desktop" -v q -nologo >/dev/null
    dll="$here/src/Desktop/bin/Release/net10.0/Splinerush.dll"
fi

Xvfb "$display" -screen 0 1200x2000x24 >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null || true; rm -rf "$work"' EXIT
sleep 1

# SuperTuxKart's configuration: its defaults once, then the two presets from them. Anisotropic filtering freezes
# it on llvmpipe; its frame cap (120) is lifted as ours is.
stk_home="$work/stk"
stk_config="$stk_home/.config/supertuxkart/config-0.10/config.xml"
stk_prepare() {
    if [ ! -f "$stk_config" ]; then
        HOME="$stk_home" DISPLAY=$display timeout 60 $stk --screensize=540x960 --windowed --profile-time=1 --numkarts=1 -t "$track" >/dev/null 2>&1 || true
        sed -i 's/anisotropic="[0-9]*"/anisotropic="0"/; s/max_fps="[0-9]*"/max_fps="1000"/' "$stk_config"
        cp "$stk_config" "$work/stk-default.xml"
        sed -e 's/enable_dynamic_lights="[a-z]*"/enable_dynamic_lights="false"/' \
            -e 's/particles-effecs="[0-9]*"/particles-effecs="0"/' \
            -e 's/animated-characters="[a-z]*"/animated-characters="false"/' \
            -e 's/geometry_level="[0-9]*"/geometry_level="2"/' \
            -e 's/light_scatter="[a-z]*"/light_scatter="false"/' \
            -e 's/shadows_resolution="[0-9]*"/shadows_resolution="0"/' \
            -e 's/motionblur_enabled="[a-z]*"/motionblur_enabled="false"/' \
            -e 's/mlaa="[a-z]*"/mlaa="false"/' -e 's/ssao="[a-z]*"/ssao="false"/' \
            -e 's/enable_glow="[a-z]*"/enable_glow="false"/' -e 's/enable_bloom="[a-z]*"/enable_bloom="false"/' \
            -e 's/enable_light_shaft="[a-z]*"/enable_light_shaft="false"/' -e 's/enable_dof="[a-z]*"/enable_dof="false"/' \
            -e 's/enable_high_definition_textures="[0-9]*"/enable_high_definition_textures="2"/' \
            "$work/stk-default.xml" >"$work/stk-lowest.xml"
    fi
}

# frametimes FILE: fps, p50, p95, share over 16.7 ms of the frames after the first 3 s.
summarize() {
    python3 - "$1" <<'EOF'
import sys
ms = [float(l) for l in open(sys.argv[1]) if l.strip()]
t, i = 0.0, 0
while i < len(ms) and t < 3000: t += ms[i]; i += 1
ms = ms[i:]
if not ms: print("nan nan nan nan"); sys.exit()
s = sorted(ms)
pick = lambda p: s[max(0, min(len(s) - 1, -(-int(len(s) * p * 1000) // 1000) - 1))]
print(f"{1000 * len(ms) / sum(ms):.1f} {pick(0.5):.2f} {pick(0.95):.2f} {100 * sum(1 for v in ms if v > 16.7) / len(ms):.1f}")
EOF
}

hud() { echo "GALLIUM_HUD_VISIBLE=false GALLIUM_HUD_PERIOD=0 GALLIUM_HUD=frametime GALLIUM_HUD_DUMP_DIR=$1"; }

run_splinerush() { # size quality out
    local dir="$work/hud-$RANDOM$RANDOM" data="$work/sr-data-$RANDOM"; mkdir -p "$dir"
    local bin=$dll quality=(--quality "$2")
    [ "$2" = default ] && quality=()
    [ "$2" = before ] && { bin=$PEER_BEFORE; quality=(); }
    env $(hud "$dir") DISPLAY=$display timeout $((seconds + 60)) taskset -c "$cores" \
        dotnet "$bin" --data-dir "$data" --autoplay --fps 0 --size "$1" "${quality[@]}" --stats --frames 999999 \
        >"$3.log" 2>&1 &
    local pid=$!
    sleep $((seconds + 3)); kill $pid 2>/dev/null || true; wait $pid 2>/dev/null || true
    cp "$dir"/frametime* "$3" 2>/dev/null || : >"$3"
    rm -rf "$data"
}

run_stk() { # size preset out
    local dir="$work/hud-$RANDOM$RANDOM"; mkdir -p "$dir"
    cp "$work/stk-$2.xml" "$stk_config"
    env $(hud "$dir") HOME="$stk_home" DISPLAY=$display timeout $((seconds + 120)) taskset -c "$cores" \
        $stk --screensize="$1" --windowed --numkarts=8 --laps=3 --profile-time=$((seconds + 3)) -t "$track" >"$3.log" 2>&1 || true
    cp "$dir"/frametime* "$3" 2>/dev/null || : >"$3"
}

[ "$only" = splinerush ] || stk_prepare
printf '%-10s %-22s %8s %8s %8s %8s\n' size configuration fps p50_ms p95_ms "%>16.7"
for size in $sizes; do
    declare -A fps=()
    for r in $(seq 1 "$rounds"); do
        confs=""
        for q in ${PEER_SR:-auto low high}; do confs="$confs sr:$q"; done
        [ -n "${PEER_BEFORE:-}" ] && confs="$confs sr:before"
        for conf in $confs stk:lowest stk:default; do
            side=${conf%%:*} q=${conf#*:}
            [ -n "$only" ] && [ "$only" != "$( [ $side = sr ] && echo splinerush || echo stk)" ] && continue
            out="$work/$size-$conf-$r"
            if [ $side = sr ]; then run_splinerush "$size" "$q" "$out"; name="Splinerush $q"; else run_stk "$size" "$q" "$out"; name="SuperTuxKart $q"; fi
            read -r f p50 p95 over < <(summarize "$out")
            printf '%-10s %-22s %8s %8s %8s %8s\n' "$size" "$name" "$f" "$p50" "$p95" "$over"
            fps[$conf]="${fps[$conf]:-} $f"
        done
    done
    if [ -z "$only" ] && [ -z "${PEER_SR:-}" ]; then
        python3 - "$size" "${fps[sr:auto]}" "${fps[sr:low]}" "${fps[sr:high]}" "${fps[stk:lowest]}" "${fps[stk:default]}" <<'EOF'
import sys, statistics as st
size, *cols = sys.argv[1:]
auto, low, high, lowest, default = [st.median(float(x) for x in c.split()) for c in cols]
print(f"{size}: median fps — auto/lowest {auto / lowest:.2f}x, low/lowest {low / lowest:.2f}x, high/default {high / default:.2f}x")
EOF
    fi
    unset fps
done
