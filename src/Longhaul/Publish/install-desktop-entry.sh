#!/bin/sh
# Adds Longhaul to the desktop's application menu from wherever this folder is: a copy of longhaul.desktop with
# the program's and the icon's full paths. Run it again after moving the folder; delete
# ~/.local/share/applications/longhaul.desktop to take the entry away.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"
# Inside Exec's quotes " ` $ and \ take a backslash, itself doubled by the format's string escaping; then sed's own & | and \ are escaped.
quoted=$(printf '%s' "$here/Longhaul" | sed 's/[\\"`$]/\\\\&/g')
exec_line=$(printf '%s' "Exec=\"$quoted\"" | sed 's/[&|\\]/\\&/g')
icon_line=$(printf '%s' "Icon=$here/longhaul.svg" | sed 's/[&|\\]/\\&/g')
sed -e "s|^Exec=.*|$exec_line|" -e "s|^Icon=.*|$icon_line|" -e "/^# /d" "$here/longhaul.desktop" >"$apps/longhaul.desktop"
chmod 644 "$apps/longhaul.desktop"
echo "Longhaul is in the application menu ($apps/longhaul.desktop)."
