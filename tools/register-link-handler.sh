#!/bin/sh
# Makes quorvix2:// links (the "Open in Quorvix 2" button of a workshop page) open the game for the
# current user, unless that is already so. Installs the desktop entry with packaging/install-desktop-entry.sh.
# Usage: tools/register-link-handler.sh [PROGRAM]
#   PROGRAM: the quorvix2 executable (unpacked from a release archive); default: quorvix2 on PATH.
set -eu
root=$(cd "$(dirname "$0")/.." && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
case $data in /*) ;; *) data=$HOME/.local/share ;; esac
entry=$data/applications/quorvix2.desktop

if [ -f "$entry" ] && grep -q '^MimeType=.*x-scheme-handler/quorvix2;' "$entry" \
  && { ! command -v xdg-mime >/dev/null 2>&1 || [ "$(xdg-mime query default x-scheme-handler/quorvix2 2>/dev/null)" = quorvix2.desktop ]; }; then
  echo "quorvix2:// links already open $(sed -n 's/^Exec=//p' "$entry")"
  exit 0
fi

program=${1:-}
if [ -z "$program" ]; then
  program=$(command -v quorvix2 || true)
fi
if [ -z "$program" ] || [ ! -x "$program" ]; then
  echo "register-link-handler.sh: give the quorvix2 program to open links with (unpacked from a release archive that tools/publish.sh builds)" >&2
  exit 1
fi
exec sh "$root/packaging/install-desktop-entry.sh" "$program"
