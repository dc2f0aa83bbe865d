#!/usr/bin/env bash
# The busiest zone 0 headless with the bot, RUNS times on one core, and the median of each run's
# game seconds per wall second (the figure the frame budget is about: 300 or more).
# usage: bench/busy-zone.sh [RUNS] [CORE] [SECONDS] [DLL]   (extra flags via BUSY_FLAGS, e.g. --no-bot)
set -euo pipefail
runs=${1:-5}
core=${2:-3}
seconds=${3:-75}
dll=${4:-src/Desktop/bin/Release/net10.0/SoleStreet.dll}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
echo "load before: $(cut -d' ' -f1-3 /proc/loadavg)"
speeds=()
for i in $(seq "$runs"); do
  rm -rf "$work/data"
  line=$(taskset -c "$core" dotnet "$dll" --headless --busy-zone --seconds "$seconds" --data-dir "$work/data" ${BUSY_FLAGS:-} 2>/dev/null | grep '^busy zone' | tail -1)
  echo "$line"
  speeds+=("$(grep -o '[0-9.]* game s per wall s' <<<"$line" | cut -d' ' -f1)")
done
echo "load after: $(cut -d' ' -f1-3 /proc/loadavg)"
printf '%s\n' "${speeds[@]}" | sort -n | awk '{a[NR]=$1} END {printf "median of %d runs: %s game s per wall s (min %s, max %s)\n", NR, a[int((NR+1)/2)], a[1], a[NR]}'
