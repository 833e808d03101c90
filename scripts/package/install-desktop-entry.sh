#!/bin/sh
# Puts Goldline into the desktop's application menu: installs the icon into the user's icon theme and a
# copy of goldline.desktop that starts the game from this folder. Run it again after moving the folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
case "$here" in
  *[\"\`\$\\]*) echo "install-desktop-entry: the folder's path has a quote, \$, \` or \\ in it; move the Goldline folder elsewhere first." >&2; exit 1 ;;
esac
share=${XDG_DATA_HOME:-$HOME/.local/share}
apps=$share/applications
icons=$share/icons/hicolor/256x256/apps
mkdir -p "$apps" "$icons"
cp "$here/data/Icon/goldline.png" "$icons/goldline.png.tmp" && mv "$icons/goldline.png.tmp" "$icons/goldline.png"
# Exec names the executable by its full path, quoted for spaces; Path makes the folder the working one.
awk -v exec="Exec=\"$here/Goldline\"" -v path="Path=$here" '
  /^Exec=/ { print exec; print path; next }
  /^Path=/ { next }
  { print }' "$here/goldline.desktop" > "$apps/goldline.desktop.tmp"
mv "$apps/goldline.desktop.tmp" "$apps/goldline.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" 2>/dev/null || true
echo "Goldline is in the application menu now ($apps/goldline.desktop)."
