#!/usr/bin/env bash
# The playground goal, measured back to back against a baseline build in the same minutes:
# the voxel playground in the window (Xvfb, 1280x720), 1,200 frames of Ctrl+click dev-tool hits
# at the screen centre (one every 10 frames), then 3 s of quiet (150 frames of 0.02 s), with the
# run report's debris counts and workMs; then the physics bench rows (settled against all awake).
#
#   bench/scripts/playground-goal.sh [BASELINE_COMMIT]     (default 3fe3a4c, before sleeping steps)
#   OUT=/tmp/somewhere SKIP_BENCH=1 ROUNDS=3 bench/scripts/playground-goal.sh
# ROUNDS (default 1) runs baseline and this tree alternately that many times; each pair is
# printed, then the median p50 of each side.
set -euo pipefail
repo=$(cd "$(dirname "$0")/../.." && pwd)
base=${1:-3fe3a4c}
out=${OUT:-/tmp/playground-goal}
mkdir -p "$out"

hits="$out/hits.txt"
{
  echo "# Shatterdoll input recording: scene VoxelPlayground, window 1280x720"
  echo "1 key-down LeftControl"
  echo "1 mouse-move 640 360"
  for f in $(seq 10 10 1190); do
    echo "$f mouse-down left"
    echo "$((f + 1)) mouse-up left"
  done
  echo "1200 key-up LeftControl"
} > "$hits"

echo "== building this tree and the baseline $base"
dotnet build "$repo/src/Shatterdoll.App" -c Release -v q > "$out/build-new.log"
rm -rf "$out/base" && mkdir -p "$out/base"
git -C "$repo" archive "$base" | tar -x -C "$out/base"
dotnet build "$out/base/src/Shatterdoll.App" -c Release -v q > "$out/build-base.log"

run() { # name tree
  rm -rf "$out/profile-$1"
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --no-build --project "$2/src/Shatterdoll.App" -- \
    --scene VoxelPlayground --dev --fixed-dt 0.02 --seed 1 --profile "$out/profile-$1" \
    --replay "$hits" --frames 1350 --report "$out/$1.json" --screenshot "$out/$1.png" > "$out/$1.log" 2>&1
}

rounds=${ROUNDS:-1}
echo "== window runs (baseline first, then this tree; 1,350 frames each; $rounds round(s))"
for i in $(seq 1 "$rounds"); do
  uptime
  run "base$i" "$out/base"
  run "new$i" "$repo"
done
uptime

python3 - "$out" "$rounds" <<'PY'
import json, statistics, sys
out, rounds = sys.argv[1], int(sys.argv[2])
p50 = {"base": [], "new": []}
for i in range(1, rounds + 1):
    for side in ("base", "new"):
        r = json.load(open(f"{out}/{side}{i}.json"))
        c, w = r["counts"], r["workMs"]
        debris, awake = c["debris"], c["awakeDebris"]
        asleep = 100.0 * (debris - awake) / debris if debris else 0.0
        p50[side].append(w["p50"])
        print(f"{side}{i:<3} frames {r['frames']}  debris {debris}  awake {awake}  asleep {asleep:.1f}%  "
              f"workMs p50 {w['p50']} p95 {w['p95']} mean {w['mean']}  frameMs p50 {r['frameMs']['p50']}")
b, n = statistics.median(p50["base"]), statistics.median(p50["new"])
print(f"median workMs p50: base {b:.1f}  new {n:.1f}  ({n / b:.2f}x)")
PY

if [ -z "${SKIP_BENCH:-}" ]; then
  echo "== physics bench rows (BenchmarkDotNet short job)"
  dotnet run -c Release --project "$repo/bench/Shatterdoll.Bench" -- --filter '*PlaygroundPhysics*' '*SettledPile*' --job short \
    2>&1 | tee "$out/bench.txt" | grep -E '^\||// playground'
fi
