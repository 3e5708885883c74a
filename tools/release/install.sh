#!/bin/sh
# Adds Tavrolet to the desktop's application menu, for this user only, from the folder this script is in.
#   ./install.sh              add the menu entry and the icon
#   ./install.sh --uninstall  remove them again (the game's folder and saved data stay)
set -eu

here="$(CDPATH='' cd -- "$(dirname -- "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
entry="$data/applications/tavrolet.desktop"
sizes="48 64 128 256 512"
# The entry keeps which folders the install made (each folder with how many levels of it and its parents
# were new), so --uninstall takes away what it added and nothing the player had before.
made_key="X-Tavrolet-Made-Folders"

icon_folder() { echo "icons/hicolor/${1}x${1}/apps"; }

# The folders the last install recorded, one "folder:levels" a line.
recorded() { [ -f "$entry" ] && sed -n "s/^$made_key=//p" "$entry" | tr ';' '\n' | grep . || true; }

if [ "${1:-}" = "--uninstall" ]; then
  folders="$(recorded)"
  rm -f "$entry"
  for size in $sizes; do rm -f "$data/$(icon_folder "$size")/tavrolet.png"; done
  # Newest first, each folder and then its parents, only while they are empty.
  printf '%s\n' "$folders" | sed '1!G;h;$!d' | while IFS=: read -r folder levels; do
    # Only the folders an install makes, whatever else the entry may say.
    case "$folder" in applications|icons/hicolor/[0-9]*x[0-9]*/apps) ;; *) continue ;; esac
    case "$folder$levels" in *..*|*[!0-9a-z/]*) continue ;; esac
    case "$levels" in ''|*[!0-9]*) continue ;; esac
    dir="$data/$folder"
    while [ "${levels:-0}" -gt 0 ] && rmdir -- "$dir" 2>/dev/null; do
      levels=$((levels - 1))
      dir="$(dirname -- "$dir")"
    done
  done
  echo "Removed the menu entry ($entry) and the icons."
  exit 0
fi

nl='
'
tab="$(printf '\t')" cr="$(printf '\r')"
case "$here" in
  *"$nl"*|*"$tab"*|*"$cr"*)
    echo "install.sh: this folder's path has a line break or tab, which a menu entry cannot hold; move the game's folder and run this again." >&2
    exit 1 ;;
esac

# Makes a folder under $data, noting how many levels of it were new (kept from an earlier install when it made them).
made=""
make_folder() {
  dir="$data/$1" levels=0
  while [ ! -d "$dir" ]; do levels=$((levels + 1)); dir="$(dirname -- "$dir")"; done
  before="$(recorded | sed -n "s|^$1:||p" | head -n 1)"
  [ "${before:-0}" -gt "$levels" ] && levels="$before"
  mkdir -p -- "$data/$1"
  [ "$levels" -eq 0 ] || made="${made:+$made;}$1:$levels"
}

make_folder applications
for size in $sizes; do
  make_folder "$(icon_folder "$size")"
  cp -- "$here/icons/hicolor/${size}x${size}/apps/tavrolet.png" "$data/$(icon_folder "$size")/tavrolet.png"
done

# The launcher points at this folder: move the folder, run this again. Exec quotes the program as the
# desktop entry format asks: inside the quotes \ " ` $ take a backslash, % is doubled, and then every
# backslash is doubled again for the value's own escapes.
program="\"$(printf '%s\n' "$here/Tavrolet" | sed -e 's/[\\"`$]/\\&/g' -e 's/%/%%/g' -e 's/\\/\\\\/g')\""
# GLib looks for the program itself without undoing the %%, and then hides the entry: env starts it instead.
case "$here" in *%*) program="env $program" ;; esac
new="$entry.new.$$"
while IFS= read -r line; do
  case "$line" in
    Exec=*) printf 'Exec=%s\n' "$program" ;;
    "$made_key="*) ;;
    *) printf '%s\n' "$line" ;;
  esac
done <"$here/tavrolet.desktop" >"$new"
[ -z "$made" ] || printf '%s=%s\n' "$made_key" "$made" >>"$new"
chmod 644 "$new"
mv -f -- "$new" "$entry"
echo "Tavrolet is in your application menu ($entry)."
