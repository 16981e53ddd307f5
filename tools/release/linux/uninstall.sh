#!/bin/sh
# Removes Dress Up Dolls as install.sh put it: exactly the files listed in its manifest, then the folders that
# install made and that are now empty. The player's data (saved games, settings, logs, the cache) stays unless
# --purge is given; saved pictures in the pictures folder are the player's own and always stay.
#   uninstall.sh            remove the program, the menu entry, the icons and the metadata
#   uninstall.sh --purge    also remove the player's data and the cache
set -eu

app_id=com.pastelpaw.dressupdolls
here=$(cd "$(dirname "$0")" && pwd)
data_home=${XDG_DATA_HOME:-$HOME/.local/share}
cache_home=${XDG_CACHE_HOME:-$HOME/.cache}
purge=0
quiet=0
for a in "$@"; do
  case "$a" in
    --purge) purge=1 ;;
    --quiet) quiet=1 ;;
    -h|--help) sed -n '2,6p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "uninstall: unknown option $a" >&2; exit 2 ;;
  esac
done
say() { [ "$quiet" = 1 ] || echo "uninstall: $*"; }

manifest=$here/install-manifest
if [ ! -f "$manifest" ] && [ -f "$data_home/$app_id/install-location" ]; then
  manifest=$(cat "$data_home/$app_id/install-location")/install-manifest
fi
[ -f "$manifest" ] || { echo "uninstall: no install manifest found (looked in $here)" >&2; exit 1; }
prefix=$(dirname "$manifest")

# Read the whole list first: the manifest and this script are on it.
list=$(cat "$manifest")
printf '%s\n' "$list" | while IFS= read -r f; do
  case "$f" in
    ''|dir:*) ;;
    *) if [ -f "$f" ] || [ -L "$f" ]; then rm -f "$f"; fi ;;
  esac
done
removed=$(printf '%s\n' "$list" | grep -vc '^dir:' || true)

# The folders install made, children first; one that now holds something else (the player put it there) stays.
printf '%s\n' "$list" | sed -n 's/^dir://p' | sort -r | while IFS= read -r d; do
  rmdir "$d" 2>/dev/null || true
done

say "removed $removed files of $prefix and the menu entry"

if [ "$purge" = 1 ]; then
  # The game keeps its data under the company's and the product's names (settings.json: CompanyName, ProductName).
  for d in "$data_home/Pastel Paw Games/Dress Up Dolls" "$cache_home/Pastel Paw Games/Dress Up Dolls"; do
    if [ -d "$d" ]; then rm -rf "$d"; say "removed $d"; fi
    rmdir "$(dirname "$d")" 2>/dev/null || true
  done
  say "saved pictures stay in the pictures folder (Dress Up Dolls)"
else
  say "the player's data stays in $data_home/Pastel Paw Games/Dress Up Dolls (uninstall.sh --purge removes it)"
fi
