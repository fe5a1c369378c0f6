#!/usr/bin/env bash
# Builds the game as players run it: Release, its own code compiled ahead of time for this
# machine (so the first frames run compiled code instead of waiting for the JIT), into
# src/game/bin/Release/published. Run after sourcing scripts/dotnet.sh; prints the game's dll path.
set -euo pipefail
cd "$(dirname "$0")/.."
published="$PWD/src/game/bin/Release/published"
log=$(mktemp)
trap 'rm -f "$log"' EXIT
if dotnet publish src/game/Vostrel.Stitch.csproj -c Release --use-current-runtime --self-contained false \
  -p:PublishReadyToRun=true -o "$published" -nologo -v quiet -clp:ErrorsOnly >"$log" 2>&1; then
  echo "$published/Vostrel.Stitch.dll"
  exit 0
fi
# The ahead-of-time compiler comes from NuGet at the first build; without it the game still runs,
# only slower to start. A fault in the code itself fails this build too, and shows its errors.
dotnet build src/game/Vostrel.Stitch.csproj -c Release -nologo -v quiet -clp:ErrorsOnly >&2
echo "warning: the game could not be compiled ahead of time, so it starts more slowly:" >&2
head -n 5 "$log" >&2
echo "$PWD/src/game/bin/Release/net10.0/Vostrel.Stitch.dll"
