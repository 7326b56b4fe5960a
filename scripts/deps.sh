#!/usr/bin/env bash
# Installs the Debian packages the client needs when they are missing.
# Sourced by run.sh and test.sh; pass "test" to include what only the tests need.
set -euo pipefail

# gcc: the build compiles the script debugger's native hook.
zan_packages=(liblua5.1-0 libluajit-5.1-2 lua-lpeg lua-cjson lua-socket gcc
              fonts-dejavu-core fonts-droid-fallback libgl1 libx11-6 libxrandr2
              libxinerama1 libxcursor1 libxi6)
if [[ "${1:-}" == "test" ]]; then
  # xdotool: the window tests click, type and find the window with it.
  # unzip: the baseline of the script-archive unpack benchmark.
  zan_packages+=(xvfb xauth xdotool unzip)
  # postgresql: the game server cluster test starts a database server of its own.
  zan_packages+=(postgresql)
fi

zan_missing=()
for p in "${zan_packages[@]}"; do
  if ! dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed"; then
    zan_missing+=("$p")
  fi
done

if ((${#zan_missing[@]})); then
  echo "Installing missing packages: ${zan_missing[*]}"
  if [[ $(id -u) -eq 0 ]]; then
    zan_sudo=()
  elif command -v sudo >/dev/null; then
    zan_sudo=(sudo)
  else
    echo "error: these Debian packages are missing and neither root nor sudo is available: ${zan_missing[*]}" >&2
    echo "install them with: apt-get install ${zan_missing[*]}" >&2
    exit 1
  fi
  export DEBIAN_FRONTEND=noninteractive
  "${zan_sudo[@]}" apt-get update -qq || true
  if ! "${zan_sudo[@]}" apt-get install -y -qq "${zan_missing[@]}"; then
    echo "error: could not install: ${zan_missing[*]}" >&2
    exit 1
  fi
fi

if [[ "${1:-}" == "test" ]]; then
  # The DAP client library the debugger's tests use, in the repository's out/ (which git ignores).
  zan_dap="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)/out/dap-client"
  if [[ ! -d "$zan_dap/node_modules/@vscode/debugadapter-testsupport" ]]; then
    echo "Installing the DAP client for the debugger tests into out/dap-client"
    if ! npm install --silent --no-audit --no-fund --prefix "$zan_dap" @vscode/debugadapter-testsupport@1.68.0; then
      echo "error: could not install the npm package @vscode/debugadapter-testsupport" >&2
      exit 1
    fi
  fi
fi

if ! command -v dotnet >/dev/null; then
  echo "error: the .NET 10 SDK (dotnet) is not on PATH; install it from your distribution or Microsoft's packages" >&2
  exit 1
fi
