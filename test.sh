#!/usr/bin/env bash
# Runs every test of the client, the tools and the sample game.
set -euo pipefail
cd "$(dirname "$0")"
bash scripts/deps.sh test

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build Zanvoria.sln -c Release -v q -nologo
# The build checks formatting and names; this also checks the order of the using lines.
if ! dotnet format Zanvoria.sln --verify-no-changes --no-restore -v q; then
  echo "error: the code is not formatted as dotnet format writes it; run: dotnet format Zanvoria.sln" >&2
  exit 1
fi
log=$(mktemp)
set +e
dotnet test Zanvoria.sln -c Release --no-build -v q -nologo --logger "console;verbosity=minimal" 2>&1 | tee "$log"
rc=${PIPESTATUS[0]}
set -e
passed=$(grep -Eo 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -Eo 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
rm -f "$log"
echo "Tests: $passed passed, $failed failed"
exit "$rc"
