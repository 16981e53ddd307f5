#!/usr/bin/env bash
# Checks a Linux release archive as a player's machine would meet it: in a fresh folder with its own HOME and a
# PATH that has no dotnet, unpack, install, start the game through the installed menu entry's Exec line under a
# virtual display, take a screenshot, uninstall. Prints the archive's size and the start-to-first-frame time.
#   tools/release/check-linux-archive.sh artifacts/release/dressupdolls-VERSION-linux-x64.tar.gz [OUT_DIR]
# OUT_DIR (default: a temporary folder) keeps the screenshot, the game's log and the check's log.
set -euo pipefail

archive=$(cd "$(dirname "$1")" && pwd)/$(basename "$1")
out=${2:-$(mktemp -d)}
mkdir -p "$out"
out=$(cd "$out" && pwd)
command -v xvfb-run >/dev/null 2>&1 || { echo "check: xvfb-run is needed (apt-get install xvfb xauth)" >&2; exit 1; }

box=$(mktemp -d)
trap 'rm -rf "$box"' EXIT
home=$box/home
mkdir -p "$home" "$box/bin"
# A PATH of the plain tools the scripts use, and no dotnet.
for tool in sh bash cat cp chmod cut date dirname basename find grep gzip id ln ls mkdir mktemp mv printf readlink \
            rm rmdir sed sort tar wc head tail tr env sleep awk; do
  p=$(command -v "$tool") && ln -s "$p" "$box/bin/$tool"
done
clean_env=(env -i HOME="$home" PATH="$box/bin" LANG=C.UTF-8 XDG_DATA_HOME= XDG_CACHE_HOME=)
if "${clean_env[@]}" sh -c 'command -v dotnet' >/dev/null 2>&1; then
  echo "check: dotnet is still on the clean PATH" >&2; exit 1
fi

size=$(stat -c %s "$archive")
echo "check: archive $(basename "$archive"): $size bytes ($(( (size + 524288) / 1048576 )) MiB)"

mkdir -p "$box/unpack"
"${clean_env[@]}" tar -C "$box/unpack" -xzf "$archive"
stage=$(find "$box/unpack" -mindepth 1 -maxdepth 1 -type d | head -n 1)
echo "check: installing from $(basename "$stage")"
"${clean_env[@]}" sh "$stage/install.sh" | tee "$out/install.txt"

desktop=$home/.local/share/applications/com.pastelpaw.dressupdolls.desktop
[ -f "$desktop" ] || { echo "check: no menu entry at $desktop" >&2; exit 1; }
if command -v desktop-file-validate >/dev/null 2>&1; then desktop-file-validate "$desktop"; fi
for size_dir in 16x16 24x24 32x32 48x48 64x64 128x128 256x256 512x512; do
  test -s "$home/.local/share/icons/hicolor/$size_dir/apps/com.pastelpaw.dressupdolls.png"
done
metainfo=$home/.local/share/metainfo/com.pastelpaw.dressupdolls.metainfo.xml
test -s "$metainfo"
# The software centres read the metadata only when it validates; --no-net, as the check must not wait on the network.
if command -v appstreamcli >/dev/null 2>&1; then
  appstreamcli validate --no-net "$metainfo"
else
  echo "check: appstreamcli is not installed (apt-get install appstream); the metadata is not validated"
fi
exec_line=$(sed -n 's/^Exec=//p' "$desktop")
echo "check: the menu entry runs: $exec_line"

# Started exactly as the menu starts it (the Exec line through sh), with a screenshot of frame 90.
start_ns=$(date +%s%N)
# The clean environment plus the virtual display's two variables.
CHECK_HOME=$home CHECK_PATH=$box/bin CHECK_CMD="$exec_line --screenshot '$out/installed.png' --at-frame 90 --log '$out/game.log'" \
  xvfb-run -a -s "-screen 0 1280x1024x24" bash -c \
  'exec env -i HOME="$CHECK_HOME" PATH="$CHECK_PATH" LANG=C.UTF-8 DISPLAY="$DISPLAY" XAUTHORITY="${XAUTHORITY:-}" sh -c "$CHECK_CMD"' \
  > "$out/game-output.txt" 2>&1 || { rc=$?; echo "check: the game exited with $rc; its output is in $out/game-output.txt" >&2; tail -n 5 "$out/game-output.txt" >&2; exit "$rc"; }
end_ns=$(date +%s%N)
test -s "$out/installed.png"
first=$(grep -o 'first frame presented [0-9]* ms after the process started' "$out/game.log" | head -n 1 || true)
echo "check: screenshot $out/installed.png; $first; whole run to frame 90 and exit $(( (end_ns - start_ns) / 1000000 )) ms"
if grep -q '\[error\]' "$out/game.log"; then echo "check: the game logged errors:"; grep '\[error\]' "$out/game.log"; exit 1; fi

data="$home/.local/share/Pastel Paw Games/Dress Up Dolls"
[ -d "$data" ] || { echo "check: the game kept no data in $data" >&2; exit 1; }
"${clean_env[@]}" sh "$home/.local/lib/dressupdolls/uninstall.sh" | tee "$out/uninstall.txt"
# What may stay: the player's data and cache, and the sound server's client state (~/.config/pulse), which the
# sound library writes, not the install.
left=$(cd "$home" && find . -mindepth 1 \( -type f -o -type l \) | grep -v -e '^./.local/share/Pastel Paw Games/' \
  -e '^./.cache/Pastel Paw Games/' -e '^./.config/pulse/' || true)
[ -z "$left" ] || { echo "check: uninstall left files behind:"; echo "$left"; exit 1; }
[ -d "$data" ] || { echo "check: uninstall removed the player's data" >&2; exit 1; }
echo "check: uninstalled; nothing of the install left, the player's data kept"

# Once more, removing the player's data this time.
"${clean_env[@]}" sh "$stage/install.sh" > /dev/null
"${clean_env[@]}" sh "$home/.local/lib/dressupdolls/uninstall.sh" --purge | tee -a "$out/uninstall.txt"
[ ! -e "$data" ] || { echo "check: --purge kept $data" >&2; exit 1; }
echo "check: reinstalled and uninstalled with --purge; the player's data is gone"
echo "check: all good"
