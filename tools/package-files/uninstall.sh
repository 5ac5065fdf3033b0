#!/bin/sh
# Removes what install.sh put in place, as listed in ~/.local/lib/skybout/installed: the files, then the folders
# it made, deepest first and only while empty. Saves, settings and screenshots are the player's and stay:
#   $XDG_DATA_HOME/skybout (~/.local/share/skybout)  saves (prefs.json), screenshots without a Pictures folder
#   $XDG_CONFIG_HOME/skybout (~/.config/skybout)     settings.json
#   $XDG_PICTURES_DIR/Skybout or ~/Pictures/Skybout  F12 screenshots
set -eu
[ -n "${HOME:-}" ] || { echo "uninstall.sh: HOME is not set" >&2; exit 1; }
list="$HOME/.local/lib/skybout/installed"
if [ ! -f "$list" ]; then
  echo "Skybout is not installed for this user (no $list)." >&2
  exit 1
fi
entries="$(cat "$list")"
printf '%s\n' "$entries" | sed -n 's/^file //p' | while IFS= read -r f; do
  if [ -L "$f" ] || [ -f "$f" ]; then rm -f "$f"; fi
done
rm -f "$list"
printf '%s\n' "$entries" | sed -n 's/^dir //p' | awk '{ d[NR] = $0 } END { for (i = NR; i > 0; i--) print d[i] }' |
  while IFS= read -r d; do rmdir "$d" 2>/dev/null || true; done
echo "Skybout is removed. Your saves and settings stay in ${XDG_DATA_HOME:-$HOME/.local/share}/skybout and ${XDG_CONFIG_HOME:-$HOME/.config}/skybout."
