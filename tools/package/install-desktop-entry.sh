#!/usr/bin/env sh
# Adds GutRush to the desktop's application menu, pointing at this folder (run it again after moving the folder).
# ./install-desktop-entry.sh --remove takes the entry and the icon away again.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
apps="$data/applications"
icons="$data/icons/hicolor/256x256/apps"
if [ "${1:-}" = "--remove" ]; then
  rm -f "$apps/gutrush.desktop" "$icons/gutrush.png"
  echo "removed the GutRush menu entry"
  exit 0
fi
mkdir -p "$apps" "$icons"
cp "$here/gutrush.png" "$icons/gutrush.png"
# Exec takes a quoted path: a backslash, quote, dollar or backtick in it is escaped, doubled for the
# string unescaping that comes first, and a % is written %%.
exec_path="$(printf '%s' "$here/GutRush" | sed -e 's/[\\"`$]/\\\\&/g' -e 's/%/%%/g')"
{
  grep -v '^Exec=\|^Icon=' "$here/gutrush.desktop"
  printf 'Exec="%s"\nIcon=%s\nPath=%s\n' "$exec_path" "$icons/gutrush.png" "$here"
} > "$apps/gutrush.desktop"
chmod +x "$apps/gutrush.desktop"
echo "GutRush is in the application menu ($apps/gutrush.desktop)"
