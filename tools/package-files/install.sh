#!/bin/sh
# Installs Skybout for this user, from the folder this script is in:
#   the game and its Raylib library  ~/.local/lib/skybout/
#   the command                      ~/.local/bin/skybout (a link to the game)
#   the menu entry                   $XDG_DATA_HOME/applications/skybout.desktop
#   the icons                        $XDG_DATA_HOME/icons/hicolor/{48x48,128x128,256x256}/apps/skybout.png
# ($XDG_DATA_HOME is ~/.local/share unless set.) What it makes is listed, with each file's checksum, in
# ~/.local/lib/skybout/installed, which uninstall.sh reads to take exactly that away again. It never replaces a
# file it did not put there (or one changed since), never writes through a link in the list's place, and undoes
# what it did when a step fails. Nothing needs root; no runtime is installed.
set -eu
from="$(cd "$(dirname "$0")" && pwd)"
# printf, never echo: a path may hold a backslash, which echo would take for an escape.
fail() { printf 'install.sh: %s\n' "$*" >&2; exit 1; }
nl='
'
[ -n "${HOME:-}" ] || fail "HOME is not set"
case "$HOME" in /*) ;; *) fail "HOME is not an absolute path ($HOME)" ;; esac
data="${XDG_DATA_HOME:-}"
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
# One path a line in the list: a name that holds a line break could forge one.
case "$HOME$data" in *"$nl"*) fail "HOME or XDG_DATA_HOME holds a line break; not installing there" ;; esac
lib="$HOME/.local/lib/skybout"
bin="$HOME/.local/bin"
apps="$data/applications"
icons="$data/icons/hicolor"
list="$lib/installed"
command="$bin/skybout"

checksum() { s="$(sha256sum < "$1")" && printf '%s' "${s%% *}"; }

# The list of an earlier install: what may be replaced, and the folders it made.
[ ! -L "$lib" ] || fail "$lib is a link; not installing through it"
[ ! -L "$list" ] || fail "$list is a link; not writing through it"
old=""
if [ -e "$list" ]; then
  [ -f "$list" ] || fail "$list is not a regular file"
  old="$(cat "$list")"
fi

# A file that is ours to replace: none there yet, or one this installer put there, unchanged since.
ours() {
  [ -e "$1" ] || [ -L "$1" ] || return 0
  [ ! -L "$1" ] && [ -f "$1" ] || return 1
  sum="$(checksum "$1")"
  printf '%s\n' "$old" | grep -qxF "file $sum $1" && return 0
  # Lists of earlier versions carried no checksums.
  printf '%s\n' "$old" | grep -qxF "file $1"
}

# Each file: its source (the menu entry is made below), its place and its mode. `each CMD` runs CMD on every one.
each() {
  "$@" "$from/skybout" "$lib/skybout" 755
  "$@" "$from/libraylib.so" "$lib/libraylib.so" 644
  "$@" "$from/uninstall.sh" "$lib/uninstall.sh" 755
  "$@" "$from/README.txt" "$lib/README.txt" 644
  "$@" entry "$apps/skybout.desktop" 644
  for s in 48 128 256; do "$@" "$from/icons/$s.png" "$icons/${s}x$s/apps/skybout.png" 644; done
}

# Everything is looked at before anything changes.
refused=""
check() { ours "$2" || refused="$refused  $2$nl"; }
each check
if [ -e "$command" ] || [ -L "$command" ]; then
  [ -L "$command" ] && [ "$(readlink "$command")" = "$lib/skybout" ] || refused="$refused  $command$nl"
fi
if [ -n "$refused" ]; then
  printf 'install.sh: these are not files Skybout installed (or they were changed since); move them away first:\n%s' "$refused" >&2
  exit 1
fi

# From here on, a failure takes back what was done.
made=""
staged=""
undo() {
  printf '%s' "$staged" | while IFS= read -r f; do rm -f "$f"; done
  printf '%s' "$made" | awk '{ d[NR] = $0 } END { for (i = NR; i > 0; i--) print d[i] }' |
    while IFS= read -r d; do rmdir "$d" 2>/dev/null || true; done
  echo "install.sh: nothing was installed" >&2
}
trap 'status=$?; [ "$status" = 0 ] || undo' EXIT
trap 'exit 1' HUP INT TERM

# Folders made here are listed too (deepest last), so that uninstalling leaves the tree as it was.
mkdirs() {
  missing=""
  d="$1"
  while [ ! -d "$d" ]; do missing="$d$nl$missing"; d="$(dirname "$d")"; done
  while IFS= read -r m; do
    [ -n "$m" ] || continue
    mkdir "$m"
    made="$made$m$nl"
  done <<EOF
$missing
EOF
}
for d in "$lib" "$bin" "$apps" "$icons/48x48/apps" "$icons/128x128/apps" "$icons/256x256/apps"; do mkdirs "$d"; done

# The menu entry's Exec as the desktop entry specification asks: the path in double quotes with " ` $ \ escaped by
# a backslash, then every backslash doubled (the string type's own escape), and % written %%.
exec_line="Exec=\"$(printf '%s' "$lib/skybout" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')\""

# Every file is first written beside its place under a name of its own (the n-th staged name is the n-th file's),
# then all are renamed into place at once.
stage() {
  tmp="$(mktemp "$(dirname "$2")/.skybout-new.XXXXXX")"
  staged="$staged$tmp$nl"
  if [ "$1" = entry ]; then
    while IFS= read -r line; do
      case "$line" in Exec=*) printf '%s\n' "$exec_line" ;; *) printf '%s\n' "$line" ;; esac
    done < "$from/skybout.desktop" > "$tmp"
  else
    cat "$1" > "$tmp"
  fi
  chmod "$3" "$tmp"
}
each stage
n=0
nth() { printf '%s' "$staged" | sed -n "$1p"; }
listed() { n=$((n + 1)); printf 'file %s %s\n' "$(checksum "$(nth "$n")")" "$2"; }
newlist="$(mktemp "$lib/.installed.XXXXXX")"
{
  printf '%s\n' "$old" | grep '^dir ' || true
  printf '%s' "$made" | while IFS= read -r d; do printf 'dir %s\n' "$d"; done
} | awk '!seen[$0]++' > "$newlist"
each listed >> "$newlist"
printf 'link %s\n' "$command" >> "$newlist"
chmod 644 "$newlist"
staged="$staged$newlist$nl"

n=0
place() { n=$((n + 1)); mv -f "$(nth "$n")" "$2"; }
each place
ln -sfn "$lib/skybout" "$command"
mv -f "$newlist" "$list"
staged=""
made=""

printf 'Skybout is installed: run "skybout" (in %s) or pick it from the Games menu.\n' "$bin"
case ":$PATH:" in *":$bin:"*) ;; *) printf '(%s is not on your PATH: add it, or run %s)\n' "$bin" "$lib/skybout" ;; esac
printf 'To remove it: %s (your saves and settings stay).\n' "$lib/uninstall.sh"
