#!/usr/bin/env bash
# Builds the client and its content, then plays the sample game in a window.
# Extra arguments go to the client (try --help).
set -euo pipefail
cd "$(dirname "$0")"
bash scripts/deps.sh

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build src/Desktop/Zanvoria.Desktop.csproj -c Release -v q -nologo
app=src/Desktop/bin/Release/net10.0/zanvoria
if [[ -z "${DISPLAY:-}" && -z "${WAYLAND_DISPLAY:-}" ]]; then
  echo "error: no display to open the game window on (DISPLAY is not set)." >&2
  echo "On a machine without a screen, run it under Xvfb: xvfb-run -a ./run.sh" >&2
  exit 1
fi
exec "$app" "$@"
