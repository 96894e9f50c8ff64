#!/usr/bin/env bash
# Reproduces the hit measurements of issue 18's "hits without hitches" (see the hits closing note):
#   hits.sh first   first hit of a fresh process: warm-up on/off x ReadyToRun on/off, headless
#   hits.sh bench   the steady-state hit bench row (FigureHitBench) on this tree and on BASE
#   hits.sh window  Level 1 in the window: a strike every 20 frames against standing idle
#   hits.sh before  per-hit main-thread time of BASE (given only the hit meter) against this tree
#                   (headless, paced; WINDOW=1: in the window instead, 1,200 frames each)
# Run from the repository root; results go to $OUT (default /tmp/hits-measure). Needs xvfb-run for
# "window". BASE (default 774769f, main just before the hull/warm-up change) is built in a
# throw-away worktree beside $OUT.
set -euo pipefail
what=${1:-all}
OUT=${OUT:-/tmp/hits-measure}
BASE=${BASE:-774769f}
RUNS=${RUNS:-5}
SECONDS_PER_RUN=${SECONDS_PER_RUN:-10}
root=$(pwd)
mkdir -p "$OUT"

summary() { # report.json -> one line
  python3 - "$1" <<'EOF'
import json, sys
r = json.load(open(sys.argv[1]))
h, w = r.get("hits", {}), r["workMs"]
m = h.get("mainMs", {})
print(f"frames {r['frames']:5d}  hits {h.get('count', '-'):>3}  firstMs {h.get('firstMs', '-'):>7}  hit p50 {m.get('p50', '-'):>6}  p95 {m.get('p95', '-'):>6}  max {m.get('max', '-'):>6}  | workMs p50 {w['p50']:7.3f}  p99 {w['p99']:8.3f}")
EOF
}

first() {
  # Two published builds of the same tree: plain and ReadyToRun.
  dotnet publish src/Shatterdoll.App -c Release -r linux-x64 --self-contained false -o "$OUT/plain" -v q >/dev/null
  dotnet publish src/Shatterdoll.App -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true -o "$OUT/r2r" -v q >/dev/null
  for run in $(seq 1 "$RUNS"); do
    for build in plain r2r; do
      for warm in 0 1; do
        # Paced like the window (no --frames): ended by SIGTERM, which writes the report.
        SHATTERDOLL_WARM_UP=$warm SHATTERDOLL_DEV_STRIKE_EVERY=20 timeout -s TERM "$SECONDS_PER_RUN" \
          "$OUT/$build/Shatterdoll.App" --headless --dev --scene Level1 --seed 1 --report "$OUT/first-$build-warm$warm-$run.json" >/dev/null 2>&1 || true
        printf '%-5s warm-up %s run %s: ' "$build" "$warm" "$run"; summary "$OUT/first-$build-warm$warm-$run.json"
      done
    done
  done
}

bench() {
  local base="$OUT/base-tree"
  [ -d "$base" ] || git worktree add --detach "$base" "$BASE" >/dev/null
  # The earlier tree has no hit meter: its line goes.
  grep -v '// meter$' bench/Shatterdoll.Bench/Fragments/FigureHitBench.cs >"$base/bench/Shatterdoll.Bench/Fragments/FigureHitBench.cs"
  for tree in "$base" "$root"; do
    (cd "$tree" && dotnet build bench/Shatterdoll.Bench -c Release -v q >/dev/null)
  done
  for tree in "$base" "$root"; do
    echo "== MeshColliderSwapBench in $tree (main-thread collider swap)"
    (cd "$tree/bench/Shatterdoll.Bench" && dotnet bin/Release/net10.0/Shatterdoll.Bench.dll --filter '*MeshColliderSwapBench*' --job short >"$OUT/swap-$(basename "$tree").log" 2>&1 &&
      tail -6 BenchmarkDotNet.Artifacts/results/Shatterdoll.Bench.Physics.MeshColliderSwapBench-report-github.md)
  done
  for tree in "$base" "$root"; do
    echo "== FigureHitBench in $tree"
    (cd "$tree/bench/Shatterdoll.Bench" && dotnet bin/Release/net10.0/Shatterdoll.Bench.dll --filter '*FigureHitBench*' >"$OUT/bench-$(basename "$tree").log" 2>&1 &&
      tail -4 BenchmarkDotNet.Artifacts/results/Shatterdoll.Bench.Fragments.FigureHitBench-report-github.md &&
      grep -h '// metered hits' "$OUT/bench-$(basename "$tree").log" | tail -2 || true)
  done
}

before() {
  local base="$OUT/base-meter-tree"
  if [ ! -d "$base" ]; then
    git worktree add --detach "$base" "$BASE" >/dev/null
    # The hit meter alone, as it came in with 3d9ad70 (on 3fe3a4c), so both trees are measured alike.
    git diff 3fe3a4c 3d9ad70 -- src/Shatterdoll.Engine/Physics/PhysicsWorld.cs src/Shardwell/Objects/VoxelObject.Caches.cs \
      src/Shardwell/Objects/VoxelObject.Destruction.cs | (cd "$base" && git apply)
    mkdir -p "$base/src/Shardwell/Metering"
    cp src/Shardwell/Metering/*.cs "$base/src/Shardwell/Metering/"
    cp src/Shardwell/Reporting/HitsReport.cs "$base/src/Shardwell/Reporting/"
    sed -i 's|    internal void StartRebuild() => recalculationI = StartRoutine(CreateVoxelMesh(meshFiler!, false));|    internal void StartRebuild() => recalculationI = StartRoutine(Meter.MeteredRebuild(this, CreateVoxelMesh(meshFiler!, false)));\n    internal bool RebuildPending => recalculationI is { IsDone: false };|' \
      "$base/src/Shardwell/Objects/VoxelObject.Mesh.cs"
  fi
  (cd "$base" && dotnet build src/Shatterdoll.App -c Release -v q >/dev/null)
  dotnet build src/Shatterdoll.App -c Release -v q >/dev/null
  for run in $(seq 1 "$RUNS"); do
    for tree in "$base" "$root"; do
      if [ "${WINDOW:-0}" = 1 ]; then
        SHATTERDOLL_DEV_STRIKE_EVERY=20 xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$tree/src/Shatterdoll.App/bin/Release/net10.0/Shatterdoll.App.dll" \
          --scene Level1 --seed 1 --frames 1200 --dev --report "$OUT/before-window-$(basename "$tree")-$run.json" >/dev/null 2>&1
        printf '%-16s window run %s: ' "$(basename "$tree")" "$run"; summary "$OUT/before-window-$(basename "$tree")-$run.json"
        continue
      fi
      SHATTERDOLL_DEV_STRIKE_EVERY=20 timeout -s TERM "$SECONDS_PER_RUN" dotnet "$tree/src/Shatterdoll.App/bin/Release/net10.0/Shatterdoll.App.dll" \
        --headless --dev --scene Level1 --seed 1 --report "$OUT/before-$(basename "$tree")-$run.json" >/dev/null 2>&1 || true
      printf '%-16s run %s: ' "$(basename "$tree")" "$run"; summary "$OUT/before-$(basename "$tree")-$run.json"
    done
  done
}

window() {
  dotnet build src/Shatterdoll.App -c Release -v q >/dev/null
  local app=(dotnet src/Shatterdoll.App/bin/Release/net10.0/Shatterdoll.App.dll --scene Level1 --seed 1 --frames 1200 --dev)
  for run in $(seq 1 2); do
    xvfb-run -a -s "-screen 0 1280x720x24" "${app[@]}" --report "$OUT/window-idle-$run.json" >/dev/null 2>&1
    printf 'idle    run %s: ' "$run"; summary "$OUT/window-idle-$run.json"
    SHATTERDOLL_DEV_STRIKE_EVERY=20 xvfb-run -a -s "-screen 0 1280x720x24" "${app[@]}" --report "$OUT/window-strikes-$run.json" --screenshot "$OUT/window-strikes-$run.png" >/dev/null 2>&1
    printf 'strikes run %s: ' "$run"; summary "$OUT/window-strikes-$run.json"
  done
}

case $what in
  first) first ;;
  bench) bench ;;
  window) window ;;
  before) before ;;
  all) first; before; bench; window ;;
  *) echo "usage: $0 [first|before|bench|window|all]" >&2; exit 2 ;;
esac
