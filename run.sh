#!/usr/bin/env bash
# Builds the client, the tools and the sample game's content, then plays the game in a window with
# its own game server and resource server on loopback. Extra arguments go to the client (--help).
set -euo pipefail
cd "$(dirname "$0")"
bash scripts/deps.sh

if [[ -z "${DISPLAY:-}" && -z "${WAYLAND_DISPLAY:-}" ]]; then
  echo "error: no display to open the game window on (DISPLAY is not set)." >&2
  echo "On a machine without a screen, run it under Xvfb: xvfb-run -a ./run.sh" >&2
  exit 1
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
bash scripts/build-game.sh out
exec out/game/zanvoria --local --server out/server "$@"
