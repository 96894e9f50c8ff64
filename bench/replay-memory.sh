#!/bin/sh
# Instant replay: the buffer's memory after five seconds of Level 1 at rest and of the voxel
# playground full of debris, and the per-frame cost of recording and of showing a recorded frame
# next to the baseline walk over the renderers. Run from the repository root.
set -e
dotnet run -c Release --project bench/Shatterdoll.Bench -- --filter '*ReplayBufferBench*' --job short "$@"
