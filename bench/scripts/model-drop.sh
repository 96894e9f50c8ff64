#!/bin/sh
# A player's own model: main-thread cost of dropping each of four shared sample files (from the
# 398-voxel knight to the 157,000-voxel monument) into a fresh world and the three frames that
# build it, next to the knight as baseline. Run from the repository root.
set -e
dotnet run -c Release --project bench/Shatterdoll.Bench -- --filter '*ModelDropBench*' --job short "$@"
