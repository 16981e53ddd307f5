#!/bin/sh
# Installs Dress Up Dolls for the current user (no root): the program under ~/.local/lib, the menu entry, the
# icons and the AppStream metadata under ~/.local/share. Every file written is listed in a manifest that
# uninstall.sh reads, so uninstalling removes exactly these files. Run from the unpacked archive:
#   ./install.sh            install (a previous install is removed first, the player's data kept)
#   ./install.sh --prefix DIR   install the program into DIR instead of ~/.local/lib/dressupdolls
set -eu

app_id=com.pastelpaw.dressupdolls
here=$(cd "$(dirname "$0")" && pwd)
data_home=${XDG_DATA_HOME:-$HOME/.local/share}
prefix=$HOME/.local/lib/dressupdolls

while [ $# -gt 0 ]; do
  case "$1" in
    --prefix) [ $# -ge 2 ] || { echo "install: --prefix needs a folder" >&2; exit 2; }; prefix=$2; shift 2 ;;
    -h|--help) sed -n '2,7p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "install: unknown option $1" >&2; exit 2 ;;
  esac
done

# Through sudo the files would belong to root inside a user's home: the install is for the user who runs it.
if [ "$(id -u)" = "0" ] && [ -n "${SUDO_USER:-}" ]; then
  echo "install: this installs for one user and needs no root; run it as $SUDO_USER, without sudo" >&2
  exit 1
fi
[ -x "$here/app/DressUp" ] || { echo "install: $here/app/DressUp is missing; run install.sh from the unpacked archive" >&2; exit 1; }

# Where the manifest of an earlier install is found, whatever prefix it used.
pointer=$data_home/$app_id/install-location
if [ -f "$pointer" ]; then
  old=$(cat "$pointer")
  if [ -f "$old/uninstall.sh" ]; then
    echo "install: removing the earlier install in $old (the player's data stays)"
    sh "$old/uninstall.sh" --quiet
  fi
fi

manifest_tmp=$(mktemp)
trap 'rm -f "$manifest_tmp"' EXIT
record() { printf '%s\n' "$1" >> "$manifest_tmp"; }

# ensure_dir DIR: makes DIR and lists each folder that did not exist before ("dir:" lines), parents first, so
# uninstall removes the folders this install made and no other.
ensure_dir() {
  [ -d "$1" ] && return 0
  ensure_dir "$(dirname "$1")"
  mkdir "$1"
  record "dir:$1"
}

# put SOURCE TARGET [MODE]: copies one file and lists it.
put() {
  ensure_dir "$(dirname "$2")"
  cp "$1" "$2"
  chmod "${3:-644}" "$2"
  record "$2"
}

case "$prefix" in /*) ;; *) prefix=$(pwd)/$prefix ;; esac
ensure_dir "$prefix"

# The program in one copy (a copy and a mode change per file took over a minute for the ~640 files): the
# archive's modes are the installed ones, the program and native libraries executable. The folders it makes and
# every file are listed, as put does.
(cd "$here/app" && find . -mindepth 1 -type d) | while IFS= read -r rel; do
  [ -d "$prefix/${rel#./}" ] || record "dir:$prefix/${rel#./}"
done
cp -R -p "$here/app/." "$prefix/"
(cd "$here/app" && find . -type f) | awk -v p="$prefix" '{ sub(/^\.\//, ""); print p "/" $0 }' >> "$manifest_tmp"
echo "install: copied $(grep -vc '^dir:' "$manifest_tmp") program files to $prefix"
put "$here/uninstall.sh" "$prefix/uninstall.sh" 755

# The menu entry runs the installed program by its absolute path (quoted, as the entry format asks, when the
# path holds a space).
exec_path=$prefix/DressUp
case "$exec_path" in
  *[[:space:]]*) exec_field="\"$exec_path\"" ;;
  *) exec_field=$exec_path ;;
esac
ensure_dir "$data_home/applications"
desktop=$data_home/applications/$app_id.desktop
sed_escape() { printf '%s' "$1" | sed 's/[&|\\]/\\&/g'; }
sed -e "s|@EXEC@|$(sed_escape "$exec_field")|" -e "s|@TRYEXEC@|$(sed_escape "$exec_path")|" \
  "$here/share/applications/$app_id.desktop" > "$desktop"
chmod 644 "$desktop"
record "$desktop"

(cd "$here/share/icons" && find . -type f -name '*.png') | while IFS= read -r rel; do
  rel=${rel#./}
  put "$here/share/icons/$rel" "$data_home/icons/$rel"
done
put "$here/share/metainfo/$app_id.metainfo.xml" "$data_home/metainfo/$app_id.metainfo.xml"

ensure_dir "$data_home/$app_id"
printf '%s\n' "$prefix" > "$pointer"
record "$pointer"
record "$prefix/install-manifest"
cp "$manifest_tmp" "$prefix/install-manifest"

# Menus watch their folders and need no cache (the entry names no file types, so the MIME cache stays as it is);
# an icon theme with a cache of its own is refreshed, where the user has one.
command -v gtk-update-icon-cache >/dev/null 2>&1 && [ -f "$data_home/icons/hicolor/index.theme" ] && gtk-update-icon-cache -q -t "$data_home/icons/hicolor" 2>/dev/null || true

echo "install: Dress Up Dolls is installed in $prefix ($(grep -vc '^dir:' "$prefix/install-manifest") files)."
echo "install: it is in the desktop's menu under Games; to remove it: $prefix/uninstall.sh"
