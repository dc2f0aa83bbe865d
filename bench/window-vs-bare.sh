#!/usr/bin/env bash
# The window's busy-zone frame time against a bare Raylib loop of the same scene, under Xvfb
# (llvmpipe) at 1280x720. Each round runs the game's window busy zone (75 s of game time, every
# frame timed swap included), which writes its last drawn frame (--dump-drawn); then
# bench/BareScene draws that frame with plain Raylib calls (one DrawMesh per instance, the same
# edge pass) for FRAMES frames, then once more merged into a few static meshes (the rasteriser's
# own work on those triangles, the floor). Rounds alternate them so drift in the load hits all.
#
# Usage: bench/window-vs-bare.sh   (DLL=... BARE=... ROUNDS=3 FRAMES=2000 OUT=/tmp/window-vs-bare)
# Build first: dotnet build SoleStreet.sln -c Release
set -euo pipefail
cd "$(dirname "$0")/.."
DLL=${DLL:-src/Desktop/bin/Release/net10.0/SoleStreet.dll}
BARE=${BARE:-bench/BareScene/bin/Release/net10.0/SoleStreet.BareScene.dll}
ROUNDS=${ROUNDS:-3}
FRAMES=${FRAMES:-2000}
OUT=${OUT:-/tmp/window-vs-bare}
mkdir -p "$OUT"
XVFB=(xvfb-run -a -s "-screen 0 1280x720x24")

echo "load before: $(uptime)"
printf '| round | window median ms | window p95 ms | bare median ms | bare p95 ms | window / bare | merged median ms | window / merged | last frame drawn |\n'
printf '|---|---|---|---|---|---|---|---|---|\n'
for i in $(seq "$ROUNDS"); do
  d=$(mktemp -d)
  "${XVFB[@]}" dotnet "$DLL" --busy-zone --seconds 75 --data-dir "$d" --dump-drawn "$OUT/drawn-$i.bin" >"$OUT/window-$i.log" 2>&1
  rm -rf "$d"
  win=$(grep '^busy zone, window 1280x720' "$OUT/window-$i.log" | head -1)
  drawn=$(grep '^busy zone, window: ' "$OUT/window-$i.log" | sed 's/.*last frame //' | head -1)
  wmed=$(sed -n 's/.*measured[^,]*, median \([0-9.]*\) ms.*/\1/p' <<<"$win")
  wp95=$(sed -n 's/.*p95 \([0-9.]*\) ms.*/\1/p' <<<"$win")
  "${XVFB[@]}" dotnet "$BARE" "$OUT/drawn-$i.bin" --frames "$FRAMES" >"$OUT/bare-$i.log" 2>&1
  bare=$(grep '^bare scene' "$OUT/bare-$i.log" | head -1)
  bmed=$(sed -n 's/.*median \([0-9.]*\) ms.*/\1/p' <<<"$bare")
  bp95=$(sed -n 's/.*p95 \([0-9.]*\) ms.*/\1/p' <<<"$bare")
  "${XVFB[@]}" dotnet "$BARE" "$OUT/drawn-$i.bin" --frames "$FRAMES" --merged >"$OUT/merged-$i.log" 2>&1
  mmed=$(sed -n 's/.*median \([0-9.]*\) ms.*/\1/p' <(grep '^bare scene' "$OUT/merged-$i.log" | head -1))
  printf '| %s | %s | %s | %s | %s | %.2f | %s | %.2f | %s |\n' "$i" "$wmed" "$wp95" "$bmed" "$bp95" "$(echo "$wmed / $bmed" | bc -l)" \
    "$mmed" "$(echo "$wmed / $mmed" | bc -l)" "$drawn"
  grep -h '^bare scene' "$OUT/bare-$i.log" "$OUT/merged-$i.log" >>"$OUT/summary.txt"
done
echo "load after: $(uptime)"
