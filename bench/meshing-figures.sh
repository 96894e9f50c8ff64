#!/bin/sh
# Meshing figures, each row next to its baseline in the same process: voxel object rebuilds
# (bit-row against the sweep builder), the main thread's install and start, the model sizes
# 64/128/256, and the upload to the graphics card (needs a window: run under xvfb-run).
# Usage: bench/meshing-figures.sh [ARTIFACTS_DIR]   (from anywhere in the repository)
set -e
cd "$(dirname "$0")/.."
out=${1:-/tmp/meshing-figures}
dotnet run -c Release --project bench/Shatterdoll.Bench -- --filter '*BitRowMeshingBenchmarks*' '*ModelSizeBenchmarks*' --job short --artifacts "$out"
dotnet run -c Release --project bench/Shatterdoll.Bench -- --filter '*MeshInstallBenchmarks*' --artifacts "$out"
xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Shatterdoll.Bench -- --filter '*MeshUploadBenchmarks*' --artifacts "$out"
echo "Summaries: $out/results/*.md"
