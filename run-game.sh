#!/usr/bin/env bash
# Runs the game in a window; options are passed on (for example --window 540x960 or --headless).
set -euo pipefail
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
bash scripts/window-packages.sh
exec dotnet run --project src/Simmer.Desktop -- "$@"
