#!/bin/sh
# Adds CityFare to this user's applications menu, pointing at the folder this script is in.
# Run it again after moving the folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
case "$here" in
  *'
'*) echo "The game's folder name holds a line break; move it to a plain folder first." >&2; exit 1 ;;
esac
data="${XDG_DATA_HOME:-$HOME/.local/share}"
apps="$data/applications"
icons="$data/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/cityfare.png" "$icons/cityfare.png"

# Exec is quoted: inside the quotes ", `, $ and \ are escaped, and a backslash is doubled once more
# because the file's own string escapes are read first.
exec_path=$(printf '%s' "$here/CityFare" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g')
{
  grep -v -e '^Exec=' -e '^TryExec=' "$here/cityfare.desktop"
  printf 'TryExec=%s\n' "$(printf '%s' "$here/CityFare" | sed -e 's/\\/\\\\/g')"
  printf 'Exec="%s"\n' "$exec_path"
} > "$apps/cityfare.desktop"
echo "CityFare is in the applications menu now ($apps/cityfare.desktop)."
