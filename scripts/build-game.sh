#!/usr/bin/env bash
# Builds the game as players run it: Release, its own code compiled ahead of time for this
# machine (so the first frames run compiled code instead of waiting for the JIT), into
# src/game/bin/Release/published. Run after sourcing scripts/dotnet.sh; prints the game's dll path.
set -euo pipefail
cd "$(dirname "$0")/.."
published="$PWD/src/game/bin/Release/published"
dotnet publish src/game/Vostrel.Stitch.csproj -c Release --use-current-runtime --self-contained false \
  -p:PublishReadyToRun=true -o "$published" -nologo -v quiet -clp:ErrorsOnly >&2
echo "$published/Vostrel.Stitch.dll"
