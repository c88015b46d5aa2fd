#!/bin/sh
# Adds the game to the desktop's application menu, with its icon, for the current user. Run it again after moving
# the game's folder; remove the two files it names to take the entry away.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
entry="$data/applications/@ID@.desktop"
icon="$data/icons/hicolor/256x256/apps/@ID@.png"
mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
cp "$here/@PRODUCT@.png" "$icon"
# the entry names the executable by its full path, quoted and escaped as desktop entries want
exe=$(printf '%s' "$here/@PRODUCT@" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g' -e 's/%/%%/g')
{
  grep -v '^Exec=' "$here/@PRODUCT@.desktop"
  printf 'Exec="%s"\n' "$exe"
} > "$entry"
echo "Added $entry and $icon"
