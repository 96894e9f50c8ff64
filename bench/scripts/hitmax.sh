#!/usr/bin/env bash
# Every strength-1 hit on the figure, measured in the window: Level 1, Medium, a dev strike on the
# torso every 20 frames for 5,000 frames (about 247 hits), run report "hits" (first, p50, p95, p99,
# max main-thread ms per hit) and "workMs", for BASE and for this tree, alternating, RUNS pairs.
#   hitmax.sh [strikes|idle|both]     (default strikes; idle: the same runs without strikes)
# Run from the repository root. BASE (default e56bfae, main before this work) is built in a
# throw-away worktree under $OUT (default /tmp/hitmax-measure). FRAMES (default 5000), RUNS
# (default 2) and GRAPHICS (low, medium or high; default the game's own, medium) can be set.
# Needs xvfb-run.
set -euo pipefail
what=${1:-strikes}
OUT=${OUT:-/tmp/hitmax-measure}
BASE=${BASE:-e56bfae}
RUNS=${RUNS:-2}
FRAMES=${FRAMES:-5000}
graphics=()
[ -n "${GRAPHICS:-}" ] && graphics=(--graphics "$GRAPHICS")
root=$(pwd)
mkdir -p "$OUT"

summary() { # report.json -> one line
  python3 - "$1" <<'PY'
import json, sys
r = json.load(open(sys.argv[1]))
h, w = r.get("hits", {}), r["workMs"]
m = h.get("mainMs", {})
f = lambda v: f"{v:6.3f}" if isinstance(v, (int, float)) else f"{'-':>6}"
print(f"hits {h.get('count', 0):3d}  first {f(h.get('firstMs'))}  p50 {f(m.get('p50'))}  p95 {f(m.get('p95'))}  p99 {f(m.get('p99'))}  max {f(m.get('max'))}"
      f"  | workMs p50 {w['p50']:6.2f}  p99 {w['p99']:7.2f}")
PY
}

base="$OUT/base-tree"
[ -d "$base" ] || git worktree add --detach "$base" "$BASE" >/dev/null
# Each build is copied out, so the runs use what was built at the start whatever happens to the trees.
for tree in "$base" "$root"; do
  (cd "$tree" && dotnet build src/Shatterdoll.App -c Release -v q >/dev/null)
done
rm -rf "$OUT/app-base" "$OUT/app-new"
cp -r "$base/src/Shatterdoll.App/bin/Release/net10.0" "$OUT/app-base"
cp -r "$root/src/Shatterdoll.App/bin/Release/net10.0" "$OUT/app-new"

run() { # app kind run
  local app=$1 kind=$2 n=$3 name
  name="$kind-$app-$n"
  local strike=()
  [ "$kind" = strikes ] && strike=(SHATTERDOLL_DEV_STRIKE_EVERY=20)
  env "${strike[@]}" xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$OUT/$app/Shatterdoll.App.dll" \
    --scene Level1 --seed 1 --frames "$FRAMES" "${graphics[@]}" --dev --ads off --report "$OUT/$name.json" >"$OUT/$name.log" 2>&1
  printf '%-8s %-9s run %s: ' "$kind" "$app" "$n"; summary "$OUT/$name.json"
}

for n in $(seq 1 "$RUNS"); do
  for app in app-base app-new; do
    case $what in
      strikes|idle) run "$app" "$what" "$n" ;;
      both) run "$app" strikes "$n"; run "$app" idle "$n" ;;
      *) echo "usage: $0 [strikes|idle|both]" >&2; exit 2 ;;
    esac
  done
done
