#!/bin/sh
# Removes what install.sh put in place, as listed in ~/.local/lib/skybout/installed: the files, then the folders
# it made, deepest first and only while empty. Only the files install.sh makes are ever removed, each only while
# it is as installed (its checksum), never through a link; a file changed since (a menu entry you edited) stays,
# and so does anything else the list may name. Saves, settings and screenshots are the player's and stay:
#   $XDG_DATA_HOME/skybout (~/.local/share/skybout)  saves (prefs.json), screenshots without a Pictures folder
#   $XDG_CONFIG_HOME/skybout (~/.config/skybout)     settings.json
#   $XDG_PICTURES_DIR/Skybout or ~/Pictures/Skybout  F12 screenshots
set -eu
# printf, never echo: a path may hold a backslash, which echo would take for an escape.
fail() { printf 'uninstall.sh: %s\n' "$*" >&2; exit 1; }
nl='
'
[ -n "${HOME:-}" ] || fail "HOME is not set"
case "$HOME" in /*) ;; *) fail "HOME is not an absolute path ($HOME)" ;; esac
data="${XDG_DATA_HOME:-}"
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
case "$HOME$data" in *"$nl"*) fail "HOME or XDG_DATA_HOME holds a line break" ;; esac
lib="$HOME/.local/lib/skybout"
bin="$HOME/.local/bin"
apps="$data/applications"
icons="$data/icons/hicolor"
list="$lib/installed"
command="$bin/skybout"

[ ! -L "$lib" ] || fail "$lib is a link; not removing anything through it"
[ ! -L "$list" ] || fail "$list is a link; not reading it"
if [ ! -f "$list" ]; then
  printf 'Skybout is not installed for this user (no %s).\n' "$list" >&2
  exit 1
fi

# What install.sh makes, and nothing else.
installs() {
  case "$1" in
    "$lib/skybout" | "$lib/libraylib.so" | "$lib/uninstall.sh" | "$lib/README.txt" | "$apps/skybout.desktop" | \
      "$icons/48x48/apps/skybout.png" | "$icons/128x128/apps/skybout.png" | "$icons/256x256/apps/skybout.png") return 0 ;;
  esac
  return 1
}
# The folders it may make: those it installs into and the ones above them, short of HOME and what holds HOME.
makes() {
  for f in "$lib" "$bin" "$apps" "$icons/48x48/apps" "$icons/128x128/apps" "$icons/256x256/apps"; do
    while [ "$f" != / ] && [ "$f" != . ]; do
      case "$HOME/" in "$f"/*) break ;; esac
      [ "$f" = "$1" ] && return 0
      f="$(dirname "$f")"
    done
  done
  return 1
}

left=""
keep() { left="$left  $1 ($2)$nl"; }
entries="$(cat "$list")"
while IFS= read -r line; do
  kind="${line%% *}"
  rest="${line#* }"
  case "$kind" in
    file)
      sum="${rest%% *}"
      path="${rest#* }"
      # Lists of earlier versions carried no checksums.
      case "$sum" in *[!0-9a-f]* | "") sum="" path="$rest" ;; esac
      [ ${#sum} = 64 ] || [ -z "$sum" ] || { sum="" path="$rest"; }
      if [ "$path" = "$command" ]; then
        [ -L "$path" ] && [ "$(readlink "$path")" = "$lib/skybout" ] && rm -f "$path"
        continue
      fi
      if ! installs "$path"; then keep "$path" "not a file Skybout installs"; continue; fi
      [ -e "$path" ] || [ -L "$path" ] || continue
      if [ -L "$path" ] || [ ! -f "$path" ]; then keep "$path" "not the file Skybout installed"; continue; fi
      if [ -n "$sum" ]; then
        now="$(sha256sum < "$path")"
        if [ "${now%% *}" != "$sum" ]; then keep "$path" "changed since it was installed"; continue; fi
      fi
      rm -f "$path"
      ;;
    link)
      if [ "$rest" != "$command" ]; then keep "$rest" "not a link Skybout makes"; continue; fi
      if [ -L "$rest" ] && [ "$(readlink "$rest")" = "$lib/skybout" ]; then rm -f "$rest"
      elif [ -e "$rest" ] || [ -L "$rest" ]; then keep "$rest" "not the link Skybout made"
      fi
      ;;
    dir | "") ;;
    *) keep "$line" "not a line install.sh writes" ;;
  esac
done <<EOF
$entries
EOF
rm -f "$list"
printf '%s\n' "$entries" | sed -n 's/^dir //p' | awk '{ d[NR] = $0 } END { for (i = NR; i > 0; i--) print d[i] }' |
  while IFS= read -r d; do
    if makes "$d" && [ ! -L "$d" ]; then rmdir "$d" 2>/dev/null || true; fi
  done
if [ -n "$left" ]; then printf 'Left in place:\n%s' "$left"; fi
printf 'Skybout is removed. Your saves and settings stay in %s and %s.\n' "$data/skybout" "${XDG_CONFIG_HOME:-$HOME/.config}/skybout"
