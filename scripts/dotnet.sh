#!/usr/bin/env bash
# Makes sure a .NET 10 SDK is on PATH (Debian's own repositories do not carry one; the
# machines this project runs on ship it). Sourced by the top-level commands.
if ! command -v dotnet >/dev/null 2>&1; then
  if [ -x "$HOME/.dotnet/dotnet" ]; then
    export PATH="$HOME/.dotnet:$PATH"
  else
    echo "error: the .NET 10 SDK is required (dotnet not found on PATH)" >&2
    exit 1
  fi
fi
export DOTNET_CLI_TELEMETRY_OPTOUT=1
export DOTNET_NOLOGO=1
export DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
