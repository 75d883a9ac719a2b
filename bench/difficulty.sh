#!/usr/bin/env bash
# Difficulty curve: plays the three bots (idle, bricks only, spending) on seeds 1-6 headless in
# Release, prints one table and draws the curve (per bot, level on x, defeats and coins paid on y).
# The simulation is deterministic, so the same seeds print the same table on every run.
# Usage: bench/difficulty.sh [seeds...]   (default: 1 2 3 4 5 6)
# JOBS=N limits the runs at once (default 3); OUT=DIR keeps the reports (default: a temp dir);
# PLOT=FILE.png is where the curve goes (default docs/difficulty.png; PLOT= draws none).
set -euo pipefail
cd "$(dirname "$0")/.."
seeds=("${@:-1 2 3 4 5 6}"); seeds=(${seeds[@]})
jobs=${JOBS:-3}
out=${OUT:-$(mktemp -d)}
mkdir -p "$out"
dotnet build -c Release src/Game -v q -nologo > "$out/build.log" 2>&1 || { cat "$out/build.log"; exit 1; }
game=(dotnet run -c Release --no-build --project src/Game --)

run() { # bot seed
  local bot=$1 seed=$2 data; data=$(mktemp -d)
  case $bot in
    idle)     "${game[@]}" --headless --seconds 1500 --seed "$seed" --no-ads --report "$out/$bot-$seed.json" --data-dir "$data" ;;
    thrifty)  "${game[@]}" --headless --autoplay --autoplay-thrifty --levels 10 --seconds 6000 --seed "$seed" --no-ads --report "$out/$bot-$seed.json" --data-dir "$data" ;;
    spending) "${game[@]}" --headless --autoplay --levels 17 --seed "$seed" --no-ads --report "$out/$bot-$seed.json" --data-dir "$data" ;;
  esac > "$out/$bot-$seed.log" 2>&1 || echo "$bot seed $seed: exit $?" >&2
  rm -rf "$data"
}

pids=()
for bot in idle thrifty spending; do
  for s in "${seeds[@]}"; do
    run "$bot" "$s" &
    pids+=($!)
    while [ "$(jobs -rp | wc -l)" -ge "$jobs" ]; do wait -n || true; done
  done
done
wait || true

printf '%-9s %-5s %-13s %-14s %-8s %-20s %s\n' bot seed "first defeat" "levels cleared" defeats "coins paid (L1-10)" "game s"
for bot in idle thrifty spending; do
  for s in "${seeds[@]}"; do
    f="$out/$bot-$s.json"
    [ -f "$f" ] || { printf '%-9s %-5s (no report)\n' "$bot" "$s"; continue; }
    jq -r --arg bot "$bot" --arg s "$s" '
      ([.levels[] | select(.defeats > 0) | .level] | first // "none") as $fd
      | ([.levels[] | select(.level <= 10) | .moneySpent] | add // 0) as $paid
      | [$bot, $s, ($fd|tostring), (.totals.levelsCleared|tostring), (.totals.defeats|tostring), ($paid|tostring), (.gameSeconds|tostring)]
      | @tsv' "$f" | awk -F'\t' '{ printf "%-9s %-5s %-13s %-14s %-8s %-20s %s\n", $1, $2, $3, $4, $5, $6, $7 }'
  done
done
echo "reports: $out"
plot=${PLOT-docs/difficulty.png}
if [ -n "$plot" ]; then
  dotnet run -c Release --project bench/Plot -- "$out" "$plot" > "$out/plot.log" 2>&1 && echo "curve: $plot" || { echo "the curve was not drawn:" >&2; cat "$out/plot.log" >&2; }
fi
