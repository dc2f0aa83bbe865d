#!/usr/bin/env bash
# Kills the headless game with the bot at a random moment and compares what the saves hold with
# what the game last reported (the soft-currency balance events in analytics.jsonl).
# usage: [WINDOW=1] bench/kill-saves.sh GAME_BINARY RUNS [PARALLEL] [OUT_DIR]  (WINDOW=1: the window under xvfb-run)
# One line per run: run saved reported coins_lost game_seconds_lost wall_seconds_behind; then a summary.
set -u
game=$1; runs=$2; par=${3:-8}; out=${4:-$(mktemp -d /tmp/kill-saves.XXXX)}
here=$(cd "$(dirname "$0")" && pwd)
reader="dotnet $here/SoleStreet.Bench/bin/Release/net10.0/SoleStreet.Bench.dll saved-balance"
mkdir -p "$out"

one() {
    local i=$1 dir="$out/run$1"
    rm -rf "$dir"; mkdir -p "$dir"
    local pid
    if [ -n "${WINDOW:-}" ]; then
        # The window under a virtual display, in real time: kill in 20–50 s (the bot earns from ~15 s on).
        xvfb-run -a -s "-screen 0 1280x720x24" "$game" --autoplay --seconds 600 --data-dir "$dir" > "$dir/../log$i.txt" 2>&1 &
        local outer=$!
        sleep "$(awk -v s="$RANDOM" 'BEGIN { printf "%.3f", 20.0 + (s % 30000) / 1000 }')"
        pid=$(pgrep -f -- "^$game --autoplay --seconds 600 --data-dir $dir$" | head -1)
        local killed_at; killed_at=$(date +%s.%N)
        [ -n "$pid" ] && kill -KILL "$pid" 2>/dev/null; wait "$outer" 2>/dev/null
    else
        "$game" --headless --autoplay --seconds 600 --data-dir "$dir" > "$dir/../log$i.txt" 2>&1 &
        pid=$!
        # Headless runs far faster than real time (600 game seconds in 2–6 s here, by load): kill in 1.0–4.0 s.
        sleep "$(awk -v s="$RANDOM" 'BEGIN { printf "%.3f", 1.0 + (s % 3000) / 1000 }')"
        local killed_at; killed_at=$(date +%s.%N)
        kill -KILL "$pid" 2>/dev/null; wait "$pid" 2>/dev/null
    fi
    # A run that ended before its kill says nothing about kills.
    if grep -q "headless: .* frames" "$dir/../log$i.txt"; then echo "$i ended ended none 0 none"; return; fi
    local saved; saved=$($reader "$dir" 2>/dev/null | tail -1)
    # How long before the kill the zone record last reached the disk (wall-clock seconds).
    local behind=none
    [ -f "$dir/ZoneData_0.save" ] && behind=$(awk -v k="$killed_at" -v m="$(stat -c %.9Y "$dir/ZoneData_0.save")" 'BEGIN { printf "%.4f", k - m }')
    python3 - "$dir/analytics.jsonl" "$saved" "$i" "$behind" <<'PY'
import json, sys
path, saved, run, behind = sys.argv[1], sys.argv[2], sys.argv[3], sys.argv[4]
events = []
try:
    for line in open(path, encoding="utf-8", errors="replace"):
        try: e = json.loads(line)
        except ValueError: continue   # the line the kill cut
        if e.get("kind") == "balance" and e.get("currency") == "soft": events.append((e["t"], e["balance"]))
except FileNotFoundError: pass
if not events or saved == "none":
    print(f"{run} {saved} none 0 0 {behind}"); sys.exit()
saved = int(saved); last_t, last = events[-1]
# The newest report the save matches: what was lost is everything reported after it. A pay-in
# takes money without a report, so a save that matches no report is counted apart ("unmatched").
match = next((t for t, b in reversed(events) if b == saved), None)
if match is None: print(f"{run} {saved} {last} unmatched 0 {behind}"); sys.exit()
print(f"{run} {saved} {last} {last - saved} {last_t - match:.3f} {behind}")
PY
}
export -f one; export game out reader
seq 1 "$runs" | xargs -P "$par" -I{} bash -c 'one {}' > "$out/results.txt"
python3 - "$out/results.txt" <<'PY'
import sys
rows = [l.split() for l in open(sys.argv[1]) if l.strip()]
ran = [r for r in rows if r[2] not in ("none", "ended")]
matched = [r for r in ran if r[3] != "unmatched"]
lost = sorted(float(r[4]) for r in matched)
coins = [int(r[3]) for r in matched]
behind = sorted(float(r[5]) for r in ran if r[5] != "none")
frame = 1 / 60
q = lambda xs, f: xs[min(len(xs) - 1, int(len(xs) * f))] if xs else 0
print(f"kills {len(rows)}: ended first {sum(r[1] == 'ended' for r in rows)}, before any save {sum(r[2] == 'none' for r in rows)}, "
      f"mid-game {len(ran)} (save matches a report: {len(matched)}, after an unreported pay-in: {len(ran) - len(matched)})")
print(f"matched: lost more than one frame {sum(1 for t in lost if t > frame + 1e-6)} of {len(lost)}; coins lost max {max(coins, default=0)}; "
      f"game seconds lost p50 {q(lost, .5):.3f} p90 {q(lost, .9):.3f} max {max(lost, default=0):.3f}")
print(f"zone record behind the kill (wall s): p50 {q(behind, .5):.4f} p90 {q(behind, .9):.4f} max {max(behind, default=0):.4f}")
PY
