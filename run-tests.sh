#!/usr/bin/env bash
# Runs every test. The window backend's tests open a real window, here on a virtual X server.
set -euo pipefail
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
bash scripts/window-packages.sh --with-xvfb
exec xvfb-run -a -s "-screen 0 1280x1024x24 -nolisten tcp" dotnet test Simmer.sln "$@"
