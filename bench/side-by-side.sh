#!/usr/bin/env bash
# Speed of two builds measured side by side: the working tree against another revision (default
# main), built into temp dirs and run alternately, so machine load falls on both alike.
# Usage: bench/side-by-side.sh [REV] [ROUNDS]   (default: main 3)
# Each round runs, for each build: the spending bot over 17 levels (seed 1, headless) and a crowded
# wave (bench --quick game 12 60). Prints simulated seconds per wall second for each run and the
# median per build.
set -euo pipefail
cd "$(dirname "$0")/.."
rev=${1:-main}; rounds=${2:-3}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
git archive --format=tar "$rev" | (mkdir -p "$work/old" && tar -x -C "$work/old")
mkdir -p "$work/new" && git ls-files -co --exclude-standard -z | xargs -0 cp --parents -t "$work/new" 2>/dev/null || true
for b in old new; do
  dotnet build -c Release "$work/$b/src/Game" -v q -nologo -o "$work/$b-game" > "$work/$b-build.log" 2>&1 || { cat "$work/$b-build.log"; exit 1; }
  dotnet build -c Release "$work/$b/bench" -v q -nologo -o "$work/$b-bench" > "$work/$b-bench.log" 2>&1 || { cat "$work/$b-bench.log"; exit 1; }
done
echo "machine: $(uptime)"
declare -A bot wave
for r in $(seq 1 "$rounds"); do
  for b in old new; do
    d=$(mktemp -d)
    "$work/$b-game/Brickhold" --headless --autoplay --levels 17 --seed 1 --data-dir "$d" --report "$d/r.json" > /dev/null 2>&1 || true
    s=$(jq -r '.timing.simulatedSecondsPerWallSecond' "$d/r.json"); rm -rf "$d"
    w=$("$work/$b-bench/Bench" --quick game 12 60 2>/dev/null | grep -oE '[0-9.]+x real time' | head -1 | grep -oE '^[0-9.]+' || echo 0)
    bot[$b]+="$s "; wave[$b]+="$w "
    echo "round $r $b: spending bot ${s}x real time, crowded wave ${w}x real time"
  done
done
median() { tr ' ' '\n' | grep -v '^$' | sort -g | awk '{a[NR]=$1} END {print (NR%2 ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2)}'; }
for b in old new; do
  echo "$b ($([ $b = old ] && echo "$rev" || echo "working tree")): spending bot median $(echo ${bot[$b]} | median)x, crowded wave median $(echo ${wave[$b]} | median)x"
done
echo "machine: $(uptime)"
