#!/usr/bin/env bash
# Every shipped level raced by the JIT build and by the NativeAOT build of the same code: the finish steps must match.
set -euo pipefail
cd "$(dirname "$0")"
out=$(mktemp -d)
dotnet run -c Release > "$out/jit.txt"
dotnet publish -c Release -r linux-x64 -p:PublishAot=true -o "$out/aot" > "$out/publish.txt"
"$out/aot/AotRace" > "$out/aot.txt"
if diff "$out/jit.txt" "$out/aot.txt"; then echo "aot-race: $(wc -l < "$out/jit.txt") levels, the same finish steps in both builds"; cat "$out/jit.txt"; rm -rf "$out"
else echo "aot-race: the builds differ (kept in $out)"; exit 1; fi
