#!/usr/bin/env bash
# How --simulate scales with cores: N seeds on N threads at once (one seed per core), each
# playing SECONDS of game time; prints game-hours per wall second for 1, 4 and all cores.
# Each count runs with the default (workstation) GC and with DOTNET_gcServer=1: with many worlds
# allocating at once, the workstation GC's pauses stop every thread.
# Usage: bench/simulate-scaling.sh [SECONDS] (default 1800). Build first: dotnet build -c Release.
set -euo pipefail
cd "$(dirname "$0")/.."
seconds="${1:-1800}"
dll=src/Desktop/bin/Release/net10.0/SoleStreet.dll
[ -f "$dll" ] || { echo "build first: dotnet build SoleStreet.sln -c Release" >&2; exit 1; }
cores=$(nproc)
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
echo "cores: $cores, load average before: $(cut -d' ' -f1-3 /proc/loadavg)"
printf '%-11s %-6s %-6s %-10s %-12s %-22s %s\n' gc jobs seeds wall_s game_hours game_hours_per_wall_s peak_MB
for gc in workstation server; do
for jobs in 1 4 "$cores"; do
  [ "$gc" = server ] && export DOTNET_gcServer=1 || unset DOTNET_gcServer
  /usr/bin/time -f "%e %M" -o "$out/time" \
    dotnet "$dll" --simulate --seeds "1-$jobs" --jobs "$jobs" --seconds "$seconds" --report "$out/report-$jobs" 2>"$out/log-$jobs" >/dev/null \
    || { echo "jobs $jobs failed:" >&2; tail -5 "$out/log-$jobs" >&2; exit 1; }
  read -r wall kb < "$out/time"
  awk -v gc="$gc" -v j="$jobs" -v s="$seconds" -v w="$wall" -v kb="$kb" 'BEGIN {
    h = j * s / 3600; printf "%-11s %-6d %-6d %-10.1f %-12.2f %-22.3f %.0f\n", gc, j, j, w, h, h / w, kb / 1024 }'
done
done
