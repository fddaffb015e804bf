#!/usr/bin/env bash
# Kill test of the saved records: start a process that saves in a loop, wait for its "saving" mark, SIGKILL it
# 0..MAX_DELAY_MS later (inside the write window), note whether a temporary file was lying there, then load the
# folder with the game's own loader and check it holds one whole version no older than the last one seen. Repeat.
# Usage: bench/Durability/run.sh [KILLS=200] [MAX_DELAY_MS=80]
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
kills=${1:-200}
max_delay=${2:-80}
build=$(mktemp -d)
data=$(mktemp -d)
marks=$(mktemp)
trap 'rm -rf "$build" "$data" "$marks"' EXIT

dotnet build -c Release -o "$build" "$here/Durability.csproj" >/dev/null
dll="$build/Splinerush.Durability.dll"

prev=0 fails=0 advanced=0 in_write=0 no_mark=0
declare -A seen=()
for ((i = 1; i <= kills; i++)); do
  : > "$marks"
  dotnet "$dll" writer "$data" > "$marks" 2>/dev/null &
  pid=$!
  # The first "saving" mark: the writer is about to write.
  for ((w = 0; w < 5000; w++)); do [[ -s "$marks" ]] && break; sleep 0.002; done
  [[ -s "$marks" ]] || no_mark=$((no_mark + 1))
  delay=$(( RANDOM % (max_delay + 1) ))
  sleep "$(printf '0.%03d' "$delay")"
  kill -KILL "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  # Looked at before the loader runs: it removes temporaries of killed saves.
  if compgen -G "$data/prefs.json*.tmp-*" > /dev/null; then in_write=$((in_write + 1)); fi
  if out=$(dotnet "$dll" check "$data" "$prev"); then
    v=${out%% *}
    (( v > prev )) && advanced=$((advanced + 1))
    seen[$v]=1
    prev=$v
  else
    fails=$((fails + 1))
    echo "kill $i: $out"
  fi
done
unreadable=$(find "$data" -name "*.unreadable-*" -o -path "*/rejected/*" -type f | wc -l)
echo "kills: $kills (0..${max_delay} ms after a \"saving\" mark; $no_mark without a mark)"
echo "kills that found a temporary file (inside the write): $in_write ($(( 100 * in_write / kills )) %)"
echo "versions seen: ${#seen[@]} distinct, last $prev, advanced after $advanced kills"
echo "files moved aside as unreadable: $unreadable"
echo "corrupt (loader failed, repaired or complained): $fails"
[[ $fails == 0 ]]
