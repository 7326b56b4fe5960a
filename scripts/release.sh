#!/usr/bin/env bash
# Builds a release a player can install: out/release/zanvoria-VERSION-linux-x64.tar.gz holds the client
# published self-contained (no .NET needed), the Lua runtimes and C modules and the fonts it loads (taken
# from the Debian packages, with their licence files), the packaged content, a client settings file made
# from the release settings, an icon, a menu entry and a launcher. Run it on a machine where scripts/deps.sh
# has installed the packages; see --help.
set -euo pipefail
cd "$(dirname "$0")/.."

usage() {
  cat <<'TEXT'
Usage: scripts/release.sh --settings FILE [options]

  --settings FILE         the release settings: the studio's servers and public update key, in the
                          format of client.settings.json ("resUrl", "socketAddress" and
                          "updatePublicKey" are required; see zanvoria-pack release-settings --help)
  --key FILE              the update server's private signing key, which signs the packaged list
                          and must match "updatePublicKey" (default: the one publish uses)
  --version V             the release's version (default: the client project's Version)
  --content-version X.Y.Z the version of the packaged resources (default: 1.0.0)
  --server DIR            also publish the packaged resources into this resource server folder
  --icon FILE             a PNG icon for the menu entry (default: game/release/zanvoria.png)
  --out DIR               where the archive goes (default: out/release)
  --no-ready-to-run       publish without ReadyToRun code (smaller, slower to start)
  --help                  show this text
TEXT
}

settings="" key="" version="" content_version=1.0.0 server="" icon=game/release/zanvoria.png out=out/release
ready_to_run=true
while (($#)); do
  case "$1" in
    --settings|--key|--version|--content-version|--server|--icon|--out)
      if (($# < 2)); then echo "error: $1 needs a value (see --help)" >&2; exit 2; fi
      case "$1" in
        --settings) settings=$2 ;; --key) key=$2 ;; --version) version=$2 ;;
        --content-version) content_version=$2 ;; --server) server=$2 ;; --icon) icon=$2 ;; --out) out=$2 ;;
      esac
      shift 2 ;;
    --no-ready-to-run) ready_to_run=false; shift ;;
    --help|-h) usage; exit 0 ;;
    *) echo "error: unknown option $1 (see --help)" >&2; exit 2 ;;
  esac
done
if [[ -z "$settings" ]]; then
  echo "error: a release needs --settings FILE naming the studio's servers and update key: it has no loopback default (see --help)" >&2
  exit 2
fi
if [[ ! -f "$icon" ]]; then
  echo "error: icon $icon does not exist" >&2
  exit 2
fi
if [[ ! "$version" =~ ^$|^[0-9A-Za-z][0-9A-Za-z.+-]*$ ]]; then
  echo "error: version \"$version\" may hold letters, digits, dots, + and - only" >&2
  exit 2
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
if [[ -z "$version" ]]; then
  version=$(dotnet msbuild src/Desktop/Zanvoria.Desktop.csproj -getProperty:Version -nologo)
fi

rid=linux-x64
multiarch=x86_64-linux-gnu
name="zanvoria-$version-$rid"
build="$out/build"
stage="$build/$name"
app="$stage/lib"
rm -rf "$stage"
mkdir -p "$app" "$stage/licenses"

# The Debian files the release carries, each with the package it comes from.
natives=(
  "liblua5.1-0:/usr/lib/$multiarch/liblua5.1.so.0:liblua5.1.so.0"
  "libluajit-5.1-2:/usr/lib/$multiarch/libluajit-5.1.so.2:libluajit-5.1.so.2"
  "lua-lpeg:/usr/lib/$multiarch/lua/5.1/lpeg.so:lua/5.1/lpeg.so"
  "lua-cjson:/usr/lib/$multiarch/lua/5.1/cjson.so:lua/5.1/cjson.so"
  "lua-socket:/usr/lib/$multiarch/lua/5.1/socket/core.so:lua/5.1/socket/core.so"
  "lua-socket:/usr/lib/$multiarch/lua/5.1/mime/core.so:lua/5.1/mime/core.so"
  "fonts-dejavu-core:/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf:fonts/DejaVuSans.ttf"
  "fonts-droid-fallback:/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf:fonts/DroidSansFallbackFull.ttf"
)
for entry in "${natives[@]}"; do
  IFS=: read -r package from _ <<< "$entry"
  if [[ ! -f "$from" ]]; then
    echo "error: $from is missing; install the Debian package $package (scripts/deps.sh does)" >&2
    exit 1
  fi
done

echo "== content"
dotnet build tools/Pack/Zanvoria.Pack.csproj -c Release --artifacts-path "$build/artifacts" -v q -nologo -o "$build/tools"
pack="$build/tools/zanvoria-pack"
key_option=()
if [[ -n "$key" ]]; then key_option=(--key "$key"); fi
"$pack" release-settings --settings "$settings" --out "$build/client.settings.json" "${key_option[@]}"
"$pack" --source game/assets --out "$build/content" --quiet
"$pack" tables --source game/tables --out "$build/content"
server_option=()
if [[ -n "$server" ]]; then server_option=(--server "$server"); fi
"$pack" publish --version "$content_version" --content "$build/content" --scripts game/lua "${key_option[@]}" \
  "${server_option[@]}" --client-settings "$build/client.settings.json"

echo "== client ($rid, self-contained, ReadyToRun $ready_to_run)"
# Its own artifacts folder: the release's version and build settings must not reach the intermediate files
# the repository's everyday builds (out/game, the tests) are made from.
dotnet publish src/Desktop/Zanvoria.Desktop.csproj -c Release -r "$rid" --self-contained --artifacts-path "$build/artifacts" \
  -p:PublishReadyToRun=$ready_to_run -p:Version="$version" -p:ContinuousIntegrationBuild=true -v q -nologo -o "$app"
# The script debugger's native hook is built with the client (gcc); a release without it could not debug.
if [[ ! -f "$app/libzandebughook.so" ]]; then
  echo "error: the client's publish left out libzandebughook.so (the script debugger's hook, built with gcc)" >&2
  exit 1
fi
# The tools the client runs in-process come along as libraries; their own launchers need an installed .NET.
for tool in zanvoria-pack zanvoria-resserver Zanvoria.GameServer; do
  rm -f "$app/$tool" "$app/$tool.runtimeconfig.json" "$app/$tool.deps.json"
done
# Developer-mode scripts (the release runs the packaged ones) and the runtime's tracing hook, which
# needs LTTng, a library players rarely have.
rm -rf "$app/Lua" "$app/libcoreclrtraceptprovider.so"

for entry in "${natives[@]}"; do
  IFS=: read -r package from to <<< "$entry"
  mkdir -p "$(dirname "$app/$to")"
  cp -L "$from" "$app/$to"
  cp "/usr/share/doc/$package/copyright" "$stage/licenses/$package.copyright"
done
rm -rf "$app/StreamingAssets"
cp -r "$build/content" "$app/StreamingAssets"
rm -f "$app/StreamingAssets/files.txt.sig.tmp"
cp "$build/client.settings.json" "$app/client.settings.json"

# The licences of .NET and of the NuGet packages compiled in.
packages=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: //')
runtime_pack=$(ls -d "$packages"/microsoft.netcore.app.runtime.$rid/*/ | sort -V | tail -1)
cp "$runtime_pack/LICENSE.TXT" "$stage/licenses/dotnet.LICENSE.txt"
cp "$runtime_pack/THIRD-PARTY-NOTICES.TXT" "$stage/licenses/dotnet.THIRD-PARTY-NOTICES.txt"
{
  echo "NuGet packages in lib/, with the licence each declares:"
  grep -o '"[A-Za-z0-9_.-]*/[0-9][^"]*": {' "$app/zanvoria.deps.json" | sed 's/": {$//; s/^"//' | sort -u | while IFS=/ read -r id ver; do
    nuspec="$packages/${id,,}/$ver/${id,,}.nuspec"
    [[ -f "$nuspec" ]] || continue
    licence=$(grep -o '<license type="expression">[^<]*' "$nuspec" | sed 's/.*>//' || true)
    [[ -n "$licence" ]] || licence=$(grep -o '<licenseUrl>[^<]*' "$nuspec" | sed 's/.*>//' || true)
    echo "  $id $ver: ${licence:-see the package}"
  done
} > "$stage/licenses/nuget-packages.txt"

cp "$icon" "$stage/zanvoria.png"
cp game/release/zanvoria.desktop "$stage/zanvoria.desktop"
install -m 755 game/release/launcher.sh "$stage/zanvoria"

archive="$out/$name.tar.gz"
tar -C "$build" -czf "$archive.tmp" "$name"
mv "$archive.tmp" "$archive"
echo "release built: $archive ($(du -k "$archive" | cut -f1) KiB packed, $(du -sk "$stage" | cut -f1) KiB unpacked)"
