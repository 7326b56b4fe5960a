#!/usr/bin/env bash
# Builds the installed game into OUT (default: out): the client in OUT/game with the sample
# content packaged in OUT/game/StreamingAssets, and a signed, published copy of the content in
# OUT/server for the local resource server. When the sources change, the next build publishes a
# new version (the primary number raised) to OUT/server only, so the installed game gets it through the hot update.
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-out}"
config="${2:-Release}"

# The game is compiled ahead of time for this machine (ReadyToRun) together with the .NET runtime's libraries,
# in one composite image: the generic code the game and its servers make of the libraries' types (Orleans' above
# all) is compiled too, which a separate compilation of each assembly leaves to the start. The start to the
# logged-in main panel then compiles about a fifth of the methods it otherwise would.
# The publish keeps its intermediate files in a folder of its own, apart from the obj folders the solution's
# builds (the tests) write at any time, and writes into a fresh folder that then replaces the game's program
# files: no assembly or dependency list of an earlier publish, or of a branch built before, can stay behind
# and stop the game at start. The installed content and the debug-mode data folder (res) stay.
staging="$out/build/game"
rm -rf "$staging"
dotnet publish src/Desktop/Zanvoria.Desktop.csproj -c "$config" -v q -nologo -o "$staging" \
  --artifacts-path "$out/build/artifacts" --use-current-runtime --self-contained true -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true
mkdir -p "$out/game"
find "$out/game" -mindepth 1 -maxdepth 1 ! -name StreamingAssets ! -name res -exec rm -rf {} +
cp -a "$staging/." "$out/game/"
rm -rf "$staging"
dotnet build tools/Pack/Zanvoria.Pack.csproj -c "$config" -v q -nologo -o "$out/tools"
pack="$out/tools/zanvoria-pack"

"$pack" --source game/assets --out "$out/content" --quiet
"$pack" tables --source game/tables --out "$out/content"
# The scripts' copy of the message schema, from the one the client and the server are built with.
"$pack" messages --out game/lua/proto/game_pb.lua > /dev/null

# The list as it stands now, to compare with what the server publishes.
"$pack" publish --version 0.0.0 --content "$out/content" --scripts game/lua > /dev/null

next_version() {
  local v="$1"
  local major minor patch
  IFS=. read -r major minor patch <<< "$v"
  # The client updates when the main or primary number grows; the patch number alone does not count.
  echo "$major.$((minor + 1)).0"
}

if [[ ! -f "$out/server/version.txt" ]]; then
  version=1.0.0
elif cmp -s "$out/content/files.txt" "$out/server/files.txt"; then
  version=$(tr -d '\r\n' < "$out/server/version.txt")
else
  version=$(next_version "$(tr -d '\r\n' < "$out/server/version.txt")")
fi
"$pack" publish --version "$version" --content "$out/content" --scripts game/lua \
  --server "$out/server" --client-settings "$out/game/client.settings.json"

# The first build installs the content into the game; later versions reach it as updates.
if [[ ! -f "$out/game/StreamingAssets/version.txt" ]]; then
  rm -rf "$out/game/StreamingAssets"
  cp -r "$out/content" "$out/game/StreamingAssets"
fi
echo "game built in $out/game (resources version $version published in $out/server)"
