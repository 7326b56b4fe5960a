#!/usr/bin/env bash
# The release against the installed build of ./run.sh (out/game), side by side: size, and time from start to
# the logged-in main panel (headless, local servers), for the release with and without ReadyToRun.
# Builds everything in a temporary folder; uses the signing key that zanvoria-pack publish uses.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

bash scripts/build-game.sh "$work/dev" > /dev/null
key=$(grep -o '"updatePublicKey": *"[^"]*"' "$work/dev/game/client.settings.json" | sed 's/.*: *"//; s/"$//; s/\\u002B/+/g')
cat > "$work/release.settings.json" <<JSON
{ "resUrl": "http://127.0.0.1:28660/", "socketAddress": "127.0.0.1", "socketPort": 28940, "updatePublicKey": "$key" }
JSON

builds=("out/game=$work/dev/game/zanvoria=$work/dev/server")
sizes=("out/game (needs the .NET runtime, $(du -sk "$(dirname "$(readlink -f "$(command -v dotnet)")")/shared/Microsoft.NETCore.App" | cut -f1) KiB more)|$(du -sk "$work/dev/game" | cut -f1)|-")
for variant in r2r jit; do
  option=()
  if [[ $variant == jit ]]; then option=(--no-ready-to-run); fi
  bash scripts/release.sh --settings "$work/release.settings.json" --out "$work/$variant" --server "$work/$variant/server" "${option[@]}" > /dev/null
  mkdir "$work/$variant/unpacked"
  archive=$(ls "$work/$variant"/zanvoria-*.tar.gz)
  tar -C "$work/$variant/unpacked" -xzf "$archive"
  root=$(ls -d "$work/$variant/unpacked"/zanvoria-*)
  builds+=("release $variant=$root/zanvoria=$work/$variant/server")
  sizes+=("release $variant|$(du -sk "$root" | cut -f1)|$(du -k "$archive" | cut -f1)")
done

echo "size (KiB)                                              unpacked     archive"
for row in "${sizes[@]}"; do
  IFS='|' read -r name unpacked packed <<< "$row"
  printf '%-52s %10s %10s\n' "$name" "$unpacked" "$packed"
done
echo
dotnet run -c Release --project bench/Zanvoria.Bench -v q -- --start-time "${builds[@]}"
