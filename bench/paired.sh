#!/usr/bin/env bash
# Paired run: the same bench command on an earlier commit and on the working tree, at the same time on two
# cores, so both see the same load on the shared machine. The earlier commit gets this tree's bench files.
# Usage: bench/paired.sh COMMIT levels|scale [options]      (from the repository root)
set -euo pipefail
commit=$1; shift
root=$(pwd)
before=$(mktemp -d /tmp/splinerush-before.XXXX)
git archive "$commit" | tar -x -C "$before"
cp bench/LevelsBench.cs bench/ScaleBench.cs "$before/bench/"
grep -q '"levels"' "$before/bench/Program.cs" || sed -i 's|        BenchmarkSwitcher|        if (args.Length > 0 \&\& args[0] == "levels") return LevelsBench.Run(args[1..], Console.Out);\n        BenchmarkSwitcher|' "$before/bench/Program.cs"
grep -q '"scale"' "$before/bench/Program.cs" || sed -i 's|        BenchmarkSwitcher|        if (args.Length > 0 \&\& args[0] == "scale") return ScaleBench.Run(args[1..], Console.Out);\n        BenchmarkSwitcher|' "$before/bench/Program.cs"
(cd "$before" && dotnet build -c Release bench -v q -nologo > "$before/build.log") || { cat "$before/build.log"; exit 1; }
dotnet build -c Release bench -v q -nologo > /dev/null
cores=$(nproc); a=$(( cores > 3 ? cores - 2 : 0 )); b=$(( cores > 3 ? cores - 1 : 0 ))
dotnet "$before/bench/bin/Release/net10.0/Bench.dll" "$@" --core $a > "$before/before.txt" &
dotnet "$root/bench/bin/Release/net10.0/Bench.dll" "$@" --core $b > "$before/after.txt"
wait
echo "== before ($commit)"; cat "$before/before.txt"
echo "== after ($(git rev-parse --short HEAD) + working tree)"; cat "$before/after.txt"
rm -rf "$before"
