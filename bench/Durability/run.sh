#!/usr/bin/env bash
# Kill test of the saved records: start a process that saves in a loop, SIGKILL it at a random moment,
# check the store file on disk is one whole version no older than the last one seen. Repeat.
# Usage: bench/Durability/run.sh [KILLS=200] [MAX_DELAY_MS=1500]
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
kills=${1:-200}
max_delay=${2:-1500}
build=$(mktemp -d)
data=$(mktemp -d)
trap 'rm -rf "$build" "$data"' EXIT

dotnet build -c Release -o "$build" "$here/Durability.csproj" >/dev/null
dll="$build/Splinerush.Durability.dll"

prev=0 fails=0 advanced=0 before_first=0
declare -A seen=()
for ((i = 1; i <= kills; i++)); do
  dotnet "$dll" writer "$data" >/dev/null 2>&1 &
  pid=$!
  delay=$(( RANDOM % max_delay ))
  sleep "$(printf '%d.%03d' $((delay / 1000)) $((delay % 1000)))"
  kill -KILL "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  if out=$(dotnet "$dll" check "$data" "$prev"); then
    v=${out%% *}
    [[ "$v" == 0 ]] && before_first=$((before_first + 1))
    (( v > prev )) && advanced=$((advanced + 1))
    seen[$v]=1
    prev=$v
  else
    fails=$((fails + 1))
    echo "kill $i: $out"
  fi
done
leftovers=$(find "$data" -name "*.tmp-*" | wc -l)
unreadable=$(find "$data" -name "*.unreadable-*" -o -path "*/rejected/*" -type f | wc -l)
echo "kills: $kills"
echo "versions seen: ${#seen[@]} distinct, last $prev, advanced after $advanced kills"
echo "left temporary files: $leftovers"
echo "files moved aside as unreadable: $unreadable"
echo "failures: $fails"
[[ $fails == 0 ]]
