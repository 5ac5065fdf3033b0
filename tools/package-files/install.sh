#!/bin/sh
# Installs Skybout for this user, from the folder this script is in:
#   the game and its Raylib library  ~/.local/lib/skybout/
#   the command                      ~/.local/bin/skybout (a link to the game)
#   the menu entry                   $XDG_DATA_HOME/applications/skybout.desktop
#   the icons                        $XDG_DATA_HOME/icons/hicolor/{48x48,128x128,256x256}/apps/skybout.png
# ($XDG_DATA_HOME is ~/.local/share unless set.) What it makes is listed in ~/.local/lib/skybout/installed, which
# uninstall.sh reads to take exactly that away again. Nothing needs root; no runtime is installed.
set -eu
from="$(cd "$(dirname "$0")" && pwd)"
[ -n "${HOME:-}" ] || { echo "install.sh: HOME is not set" >&2; exit 1; }
data="${XDG_DATA_HOME:-}"
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
lib="$HOME/.local/lib/skybout"
bin="$HOME/.local/bin"
list="$lib/installed"

# Folders made here are listed too (deepest last), so that uninstalling leaves the tree as it was.
made=""
if [ -f "$list" ]; then made="$(grep '^dir ' "$list" || true)"; fi
mkdirs() {
  missing=""
  d="$1"
  while [ ! -d "$d" ]; do missing="$d
$missing"; d="$(dirname "$d")"; done
  printf '%s' "$missing" | while IFS= read -r m; do [ -n "$m" ] && mkdir "$m" && echo "dir $m"; done
}
new=""
for d in "$lib" "$bin" "$data/applications" \
         "$data/icons/hicolor/48x48/apps" "$data/icons/hicolor/128x128/apps" "$data/icons/hicolor/256x256/apps"; do
  new="$new$(mkdirs "$d")
"
done

install -m 755 "$from/skybout" "$lib/skybout"
install -m 644 "$from/libraylib.so" "$lib/libraylib.so"
install -m 755 "$from/uninstall.sh" "$lib/uninstall.sh"
install -m 644 "$from/README.txt" "$lib/README.txt"
ln -sfn "$lib/skybout" "$bin/skybout"
sed "s|^Exec=.*|Exec=\"$lib/skybout\"|" "$from/skybout.desktop" > "$data/applications/skybout.desktop"
chmod 644 "$data/applications/skybout.desktop"
for s in 48 128 256; do
  install -m 644 "$from/icons/$s.png" "$data/icons/hicolor/${s}x${s}/apps/skybout.png"
done

{
  printf '%s\n' "$made" "$new" | grep '^dir ' | awk '!seen[$0]++'
  for f in "$lib/skybout" "$lib/libraylib.so" "$lib/uninstall.sh" "$lib/README.txt" "$bin/skybout" \
           "$data/applications/skybout.desktop" "$data/icons/hicolor/48x48/apps/skybout.png" \
           "$data/icons/hicolor/128x128/apps/skybout.png" "$data/icons/hicolor/256x256/apps/skybout.png"; do
    echo "file $f"
  done
} > "$list"

echo "Skybout is installed: run \"skybout\" (in $bin) or pick it from the Games menu."
case ":$PATH:" in *":$bin:"*) ;; *) echo "($bin is not on your PATH: add it, or run $lib/skybout)";; esac
echo "To remove it: $lib/uninstall.sh (your saves and settings stay)."
