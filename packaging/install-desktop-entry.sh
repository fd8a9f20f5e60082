#!/bin/sh
# Puts Quorvix 2 in the current user's applications menu and makes quorvix2:// links open it.
# Usage: install-desktop-entry.sh [PROGRAM]   PROGRAM defaults to the quorvix2 beside this script
#        install-desktop-entry.sh --remove     takes the entry, the icon and the link handler away
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
case $data in /*) ;; *) data=$HOME/.local/share ;; esac
entry=$data/applications/quorvix2.desktop
icon=$data/icons/hicolor/256x256/apps/quorvix2.png

refresh() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
}

if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry" "$icon"
  refresh
  echo "Removed $entry"
  exit 0
fi

program=${1:-$here/quorvix2}
case $program in /*) ;; *) program=$(pwd)/$program ;; esac
if [ ! -x "$program" ]; then
  echo "install-desktop-entry.sh: $program is not an executable program" >&2
  exit 1
fi

# Exec takes the path in double quotes, where \ " ` $ need a backslash, and the file format then
# doubles every backslash; % is doubled so a path cannot pose as a field code.
quoted=$(printf '%s' "$program" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
sed -e "s|^Exec=.*|Exec=\"$(printf '%s' "$quoted" | sed 's/[|&\\]/\\&/g')\" %u|" "$here/quorvix2.desktop" > "$entry.tmp"
mv "$entry.tmp" "$entry"
cp "$here/quorvix2.png" "$icon"
refresh
if command -v xdg-mime >/dev/null 2>&1; then
  xdg-mime default quorvix2.desktop x-scheme-handler/quorvix2
else
  echo "xdg-mime is missing: quorvix2:// links may need choosing Quorvix 2 by hand once" >&2
fi
echo "Installed $entry for $program"
