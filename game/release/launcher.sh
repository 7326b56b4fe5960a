#!/bin/sh
# Starts Zanvoria from the folder it was unpacked into; the game keeps its data and log in
# ${XDG_DATA_HOME:-~/.local/share}/zanvoria. "zanvoria --add-to-menu" puts it in the desktop's
# application menu (a menu entry of this user pointing at this folder).
set -eu
# The folder of this script, also when it is started through a link (from ~/bin, say).
here=$(dirname -- "$(readlink -f -- "$0")")

if [ "${1:-}" = "--add-to-menu" ]; then
  # The entry's Exec holds the path in quotes, inside which these characters would need escaping.
  case "$here" in
    *'"'* | *'\'* | *'`'* | *'$'* | *'%'*)
      echo "zanvoria: the game's folder $here holds one of \" \\ \` \$ %; move it to a plainer path first" >&2
      exit 1 ;;
  esac
  case "${XDG_DATA_HOME:-}" in
    /*) share=$XDG_DATA_HOME ;;
    *) share=$HOME/.local/share ;;
  esac
  apps=$share/applications
  icons=$share/icons/hicolor/256x256/apps
  mkdir -p "$apps" "$icons"
  cp "$here/zanvoria.png" "$icons/zanvoria.png"
  entry=$apps/zanvoria.desktop
  while IFS= read -r line; do
    case "$line" in
      Exec=*) printf 'Exec="%s/zanvoria"\n' "$here" ;;
      Icon=*) printf 'Icon=%s/zanvoria.png\n' "$icons" ;;
      *) printf '%s\n' "$line" ;;
    esac
  done < "$here/zanvoria.desktop" > "$entry.tmp"
  mv "$entry.tmp" "$entry"
  echo "Zanvoria is in the application menu: $entry"
  exit 0
fi

if [ ! -x "$here/lib/zanvoria" ]; then
  echo "zanvoria: the game is incomplete: $here/lib/zanvoria is missing; unpack the release again" >&2
  exit 1
fi
exec "$here/lib/zanvoria" "$@"
