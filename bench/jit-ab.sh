#!/usr/bin/env bash
# JIT settings A/B: for each setting, the busy zone pinned to one core (median of RUNS runs of
# game seconds per wall second and the median frame), zone 0 from an empty save for 600 s of game
# time unpinned (median wall time, game s per wall s = 600 / wall), and the window's first frame
# after launch under Xvfb (median of the "first frame after N ms" log line).
#
# Usage: bench/jit-ab.sh [SETTING...]   (default: all of them)
#   DLL=path/to/SoleStreet.dll  CORE=7  RUNS=5  OUT=/tmp/jit-ab
# A setting is a name and the runtime variables it sets; they override the runtimeconfig, so the
# same build serves every row (each row names every knob it depends on, whatever the build ships). Note `uptime` before and after: the machine is shared.
set -euo pipefail
cd "$(dirname "$0")/.."
DLL=${DLL:-src/Desktop/bin/Release/net10.0/SoleStreet.dll}
CORE=${CORE:-7}
RUNS=${RUNS:-5}
OUT=${OUT:-/tmp/jit-ab}
mkdir -p "$OUT"

declare -A SETTINGS=(
  [as-built]=""
  [pgo-on]="DOTNET_TieredPGO=1 DOTNET_TC_CallCountThreshold=30 DOTNET_TC_QuickJitForLoops=1"
  [pgo-off]="DOTNET_TieredPGO=0 DOTNET_TC_CallCountThreshold=30 DOTNET_TC_QuickJitForLoops=1"
  [pgo-on-r2r-off]="DOTNET_TieredPGO=1 DOTNET_TC_CallCountThreshold=30 DOTNET_TC_QuickJitForLoops=1 DOTNET_ReadyToRun=0"
  [pgo-off-r2r-off]="DOTNET_TieredPGO=0 DOTNET_TC_CallCountThreshold=30 DOTNET_TC_QuickJitForLoops=1 DOTNET_ReadyToRun=0"
  [pgo-off-loops-opt]="DOTNET_TieredPGO=0 DOTNET_TC_CallCountThreshold=30 DOTNET_TC_QuickJitForLoops=0"
  [pgo-off-r2r-off-loops-opt]="DOTNET_TieredPGO=0 DOTNET_TC_CallCountThreshold=30 DOTNET_TC_QuickJitForLoops=0 DOTNET_ReadyToRun=0"
  [pgo-off-count-300]="DOTNET_TieredPGO=0 DOTNET_TC_CallCountThreshold=300 DOTNET_TC_QuickJitForLoops=1"
  [pgo-off-count-1000]="DOTNET_TieredPGO=0 DOTNET_TC_CallCountThreshold=1000 DOTNET_TC_QuickJitForLoops=1"
  [pgo-off-count-3000]="DOTNET_TieredPGO=0 DOTNET_TC_CallCountThreshold=3000 DOTNET_TC_QuickJitForLoops=1"
  [pgo-on-count-1000]="DOTNET_TieredPGO=1 DOTNET_TC_CallCountThreshold=1000 DOTNET_TC_QuickJitForLoops=1"
  [pgo-off-count-1000-r2r-off]="DOTNET_TieredPGO=0 DOTNET_TC_CallCountThreshold=1000 DOTNET_TC_QuickJitForLoops=1 DOTNET_ReadyToRun=0"
  [pgo-off-count-1000-loops-opt]="DOTNET_TieredPGO=0 DOTNET_TC_CallCountThreshold=1000 DOTNET_TC_QuickJitForLoops=0"
  [pgo-off-count-3000-loops-opt]="DOTNET_TieredPGO=0 DOTNET_TC_CallCountThreshold=3000 DOTNET_TC_QuickJitForLoops=0"
  [pgo-off-count-1000-loops-opt-r2r-off]="DOTNET_TieredPGO=0 DOTNET_TC_CallCountThreshold=1000 DOTNET_TC_QuickJitForLoops=0 DOTNET_ReadyToRun=0"
  [pgo-off-count-1000-loops-opt-delay-100]="DOTNET_TieredPGO=0 DOTNET_TC_CallCountThreshold=1000 DOTNET_TC_QuickJitForLoops=0 DOTNET_TC_CallCountingDelayMs=100"
  [tc-off]="DOTNET_TieredCompilation=0"
)
ORDER=(as-built pgo-on pgo-off pgo-on-r2r-off pgo-off-r2r-off pgo-off-loops-opt pgo-off-r2r-off-loops-opt pgo-off-count-1000
  pgo-off-count-1000-loops-opt pgo-off-count-3000-loops-opt pgo-off-count-1000-loops-opt-r2r-off pgo-off-count-1000-loops-opt-delay-100 tc-off)
[ $# -gt 0 ] && ORDER=("$@")

median() { sort -g | awk '{a[NR]=$1} END {if (NR==0) print "-"; else if (NR%2) print a[(NR+1)/2]; else printf "%.4g\n", (a[NR/2]+a[NR/2+1])/2}'; }

echo "load before: $(uptime)"
printf '| setting | variables | busy zone game s/wall s | busy zone median frame ms | zone 0 600 s wall s | zone 0 game s/wall s | first frame ms |\n'
printf '|---|---|---|---|---|---|---|\n'
for name in "${ORDER[@]}"; do
  vars=${SETTINGS[$name]}
  : >"$OUT/$name.busy"; : >"$OUT/$name.frame"; : >"$OUT/$name.zone0"; : >"$OUT/$name.start"
  for i in $(seq "$RUNS"); do
    d=$(mktemp -d)
    line=$(env $vars taskset -c "$CORE" dotnet "$DLL" --headless --busy-zone --seconds 75 --data-dir "$d" 2>/dev/null | grep '^busy zone, headless' | tail -1)
    rm -rf "$d"
    echo "$line" >>"$OUT/$name.busylog"
    sed -n 's/.* \([0-9.]*\) game s per wall s.*/\1/p' <<<"$line" >>"$OUT/$name.busy"
    sed -n 's/.*measured, median \([0-9.]*\) ms.*/\1/p' <<<"$line" >>"$OUT/$name.frame"

    d=$(mktemp -d)
    s=$(date +%s.%N)
    env $vars dotnet "$DLL" --headless --autoplay --seconds 600 --data-dir "$d" >/dev/null 2>&1
    e=$(date +%s.%N)
    rm -rf "$d"
    echo "$e - $s" | bc -l >>"$OUT/$name.zone0"

    d=$(mktemp -d)
    env $vars xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$DLL" --seconds 1 --data-dir "$d" 2>&1 \
      | sed -n 's/.*first frame after \([0-9]*\) ms.*/\1/p' | head -1 >>"$OUT/$name.start"
    rm -rf "$d"
  done
  wall=$(median <"$OUT/$name.zone0")
  printf '| %s | %s | %s | %s | %.2f | %.0f | %s |\n' "$name" "${vars:-(runtimeconfig as built)}" \
    "$(median <"$OUT/$name.busy")" "$(median <"$OUT/$name.frame")" "$wall" "$(echo "600 / $wall" | bc -l)" "$(median <"$OUT/$name.start")"
done
echo "load after: $(uptime)"
