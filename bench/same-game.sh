#!/usr/bin/env bash
# Plays one seed in the window (under Xvfb, one 1/60 s game frame a drawn frame) and headless,
# then compares every saved record, analytics.jsonl and ads.jsonl byte for byte. The window
# steps drawn-only behaviours, the visibility pass and particles; headless leaves them out.
# usage: bench/same-game.sh [SECONDS] [SEED] [DLL]   (GameData.save's play date, wall clock, is skipped)
set -euo pipefail
seconds=${1:-120}
seed=${2:-7}
dll=${3:-src/Desktop/bin/Release/net10.0/SoleStreet.dll}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet "$dll" --headless --autoplay --seed "$seed" --seconds "$seconds" --data-dir "$work/headless" > "$work/headless.log" 2>&1
xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$dll" --autoplay --seed "$seed" --seconds "$seconds" --fixed-step --data-dir "$work/window" > "$work/window.log" 2>&1
differ=0
for path in "$work"/headless/*.save "$work"/headless/analytics.jsonl "$work"/headless/ads.jsonl; do
  name=$(basename "$path")
  other="$work/window/$name"
  if [ ! -f "$other" ]; then echo "only headless wrote $name"; differ=1; continue; fi
  if [ "$name" = GameData.save ]; then
    # The last-play date (wall clock) sits at bytes 845-860 of this record.
    n=$( (cmp -l "$path" "$other" || true) | awk '$1 < 845 || $1 > 860' | wc -l)
  else
    n=$(cmp -l "$path" "$other" 2>/dev/null | wc -l || true)
    cmp -s "$path" "$other" || [ "$n" -gt 0 ] || n=1
  fi
  if [ "$n" -gt 0 ]; then echo "$name differs ($n bytes)"; differ=1; fi
done
for path in "$work"/window/*.save; do
  [ -f "$work/headless/$(basename "$path")" ] || { echo "only the window wrote $(basename "$path")"; differ=1; }
done
files=$(ls "$work"/headless/*.save | wc -l)
if [ "$differ" = 0 ]; then echo "seed $seed, $seconds s: the window and headless wrote the same $files records, analytics and ads logs"; else exit 1; fi
