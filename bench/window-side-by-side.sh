#!/usr/bin/env bash
# Frame time of two game builds in the real window, side by side: a crowd of enemies on the field
# (--bench-frames 600 --bench-crowd N), on a virtual X screen (Xvfb, so GL is drawn in software),
# the builds run alternately so machine load falls on both alike.
# Usage: bench/window-side-by-side.sh OLD_DIR NEW_DIR [ROUNDS] [CROWD] [SIZE...]
#   OLD_DIR, NEW_DIR: folders holding a built Brickhold (dotnet build -c Release src/Game -o DIR)
#   defaults: 3 rounds, 200 enemies, 1280x720
# Prints each run's median and 99th percentile frame time, the load, and the median per build and size.
set -euo pipefail
old=${1:?old build folder}; new=${2:?new build folder}
rounds=${3:-3}; crowd=${4:-200}; shift $(( $# < 4 ? $# : 4 ))
sizes=("$@"); [ ${#sizes[@]} -eq 0 ] && sizes=(1280x720)
n=70; while [ -e "/tmp/.X${n}-lock" ]; do n=$((n + 1)); done
xvfb=
trap '[ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null; true' EXIT
median() { tr ' ' '\n' | grep -v '^$' | sort -g | awk '{a[NR]=$1} END {print (NR%2 ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2)}'; }
echo "machine: $(uptime)"
for size in "${sizes[@]}"; do
  Xvfb ":$n" -screen 0 "${size}x24" -nolisten tcp > /dev/null 2>&1 &
  xvfb=$!
  sleep 1.5
  declare -A med=()
  for r in $(seq 1 "$rounds"); do
    for b in old new; do
      dir=$([ $b = old ] && echo "$old" || echo "$new")
      d=$(mktemp -d)
      line=$(DISPLAY=":$n" timeout 300 "$dir/Brickhold" --data-dir "$d" --no-ads --bench-frames 600 --bench-crowd "$crowd" --size "$size" 2>/dev/null | grep 'frames: median' || echo "failed")
      rm -rf "$d"
      m=$(echo "$line" | grep -oE 'median [0-9.]+' | grep -oE '[0-9.]+' || echo 0)
      med[$b]+="$m "
      echo "$size round $r $b: $line | $(uptime | sed 's/.*load/load/')"
    done
  done
  for b in old new; do echo "$size $b median of medians: $(echo ${med[$b]} | median) ms"; done
  kill "$xvfb" 2>/dev/null; wait "$xvfb" 2>/dev/null || true
  xvfb=
  unset med
done
