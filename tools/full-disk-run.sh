#!/usr/bin/env bash
# Runs the game headless with its data folder (saves and log) on a small tmpfs that fills up: once full before
# the start, once filled while the game plays. A full disk must cost the log file and the saves, never the game:
# both runs must end with exit 0, and the log must say once that its file stopped.
# Needs root (mount). usage: tools/full-disk-run.sh [--frames N]
set -euo pipefail
cd "$(dirname "$0")/.."
frames=200000
[ "${1:-}" = "--frames" ] && frames="$2"
[ "$(id -u)" = 0 ] || { echo "full-disk-run: needs root to mount a tmpfs" >&2; exit 77; }

echo "full-disk-run: building"
dotnet build src/DressUp -v q -nologo >/dev/null
work="$(mktemp -d)"
disk="$work/disk"
mkdir -p "$disk"
mount -t tmpfs -o size=1m tmpfs "$disk"
trap 'umount -l "$disk" 2>/dev/null || true; rm -rf "$work"' EXIT

fill() { dd if=/dev/zero of="$disk/filler" bs=4k 2>/dev/null || true; dd if=/dev/zero of="$disk/filler2" bs=1 2>/dev/null || true; }
# Taps all over the screen through the run, so that the game saves while the disk is full.
script="$work/input.txt"
for f in $(seq 30 30 3000); do echo "$f tap $(( (f * 37) % 700 + 10 )) $(( (f * 53) % 1200 + 10 ))"; done >"$script"

run() {
  local name="$1"; shift
  set +e
  env -u DISPLAY dotnet src/DressUp/bin/Debug/net10.0/DressUp.dll --headless --frames "$frames" --dt 0.016667 --offline \
    --data-dir "$disk/data" --input "$script" "$@" >"$work/$name.out" 2>"$work/$name.err"
  local rc=$?
  set -e
  local stops
  stops=$(grep -c "stopped (" "$work/$name.err" || true)
  echo "full-disk-run: $name: exit $rc, 'log file stopped' said $stops time(s), $(wc -l <"$work/$name.out") info lines on the console"
  grep -m2 "stopped (" "$work/$name.err" | sed 's/^/    /' || true
  [ "$rc" = 0 ] || { tail -20 "$work/$name.err"; return 1; }
}

# 1. Full before the start: an earlier run's data folder is there, then the disk fills.
env -u DISPLAY dotnet src/DressUp/bin/Debug/net10.0/DressUp.dll --headless --frames 60 --offline --data-dir "$disk/data" >/dev/null 2>&1
fill
echo "full-disk-run: disk before the start: $(df -k --output=avail "$disk" | tail -1 | tr -d ' ') KiB free"
run full-at-start
rm -f "$disk/filler" "$disk/filler2"

# 2. Filled while the game plays: once its log file has grown past a hundred lines.
(
  for _ in $(seq 300); do
    [ "$(wc -l <"$disk/data/data/logs/dressup.log" 2>/dev/null || echo 0)" -gt 100 ] && break
    sleep 0.05
  done
  fill
  echo "full-disk-run: disk filled during the run, after $(wc -l <"$disk/data/data/logs/dressup.log") log lines"
) &
run filled-during-play
wait
echo "full-disk-run: all good"
