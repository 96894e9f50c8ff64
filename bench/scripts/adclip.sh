#!/usr/bin/env bash
# Reproduces the reward-clip measurement of the adclip closing note: one frame of Level 1 in the
# window with an empty 640 x 360 view (baseline) and with the grenade rain's clip in it, both in
# one process. Run from the repository root; needs xvfb-run on a server.
set -euo pipefail
xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Shatterdoll.Bench -- --filter '*RewardClipFrameBench*' "$@"
