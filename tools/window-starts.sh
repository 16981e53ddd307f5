#!/usr/bin/env bash
# Starts the game's window many times in a row on one virtual display and counts the starts that did not end
# well: a crash (killed by a signal, exit >= 128), a graphics start that failed (exit 4), any other non-zero exit.
# With --load the test suite runs beside it in a loop for the whole time, which is where a start that races
# something shows.
#
# usage: tools/window-starts.sh [--count N] [--load] [--keep DIR]
#   --count N   number of starts (default 200)
#   --load      run `dotnet test DressUp.sln` beside the loop until it ends
#   --keep DIR  keep each start's output in DIR (default: a temporary folder, removed when all starts went well)
set -euo pipefail
cd "$(dirname "$0")/.."

count=200
load=0
keep=""
while [ $# -gt 0 ]; do
  case "$1" in
    --count) count="$2"; shift 2 ;;
    --load) load=1; shift ;;
    --keep) keep="$2"; shift 2 ;;
    *) echo "unknown option: $1" >&2; exit 64 ;;
  esac
done

command -v Xvfb >/dev/null 2>&1 || { echo "window-starts: Xvfb is not installed" >&2; exit 69; }

work="${keep:-$(mktemp -d)}"
mkdir -p "$work"
echo "window-starts: building"
dotnet build src/DressUp -v q -nologo >"$work/build.log" 2>&1 || { cat "$work/build.log"; exit 1; }
# A copy, so that the test suite's own builds beside the loop never swap the program under it.
app="$work/app"
rm -rf "$app"
cp -r src/DressUp/bin/Debug/net10.0 "$app"

display=":$((200 + RANDOM % 500))"
Xvfb "$display" -screen 0 1280x1024x24 -nolisten tcp >"$work/xvfb.log" 2>&1 &
xvfb_pid=$!
load_pid=""
cleanup() {
  [ -n "$load_pid" ] && kill -- -"$load_pid" 2>/dev/null || true
  kill "$xvfb_pid" 2>/dev/null || true
}
trap cleanup EXIT
for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X${display#:}" ] && break; sleep 0.1; done

if [ "$load" = 1 ]; then
  # Own process group, so that the whole suite (test hosts included) stops with the loop.
  # On a copy of the sources, so that its builds and the developer's own never write the same files.
  mkdir -p "$work/suite"
  tar --exclude='./.git' --exclude='*/bin' --exclude='*/obj' -cf - . | tar -xf - -C "$work/suite"
  (cd "$work/suite" && exec setsid bash -c 'while true; do dotnet test DressUp.sln -v q -nologo >/dev/null 2>&1 || true; done') &
  load_pid=$!
  sleep 20
fi

ok=0; crashed=0; failed_start=0; other=0
times=()
for i in $(seq "$count"); do
  out="$work/start-$i"
  mkdir -p "$out"
  t0=$(date +%s%N)
  set +e
  # A crash leaves its core in the start's folder (kept), for `gdb dotnet core`.
  (cd "$out" && ulimit -c unlimited && DISPLAY="$display" exec timeout 60 dotnet "$app/DressUp.dll" --scene Gallery --screenshot "$out/shot.png" --at-frame 3 \
    --data-dir "$out/data" --offline >"$out/stdout" 2>"$out/stderr")
  rc=$?
  set -e
  t1=$(date +%s%N)
  times+=($(( (t1 - t0) / 1000000 )))
  echo "$rc" >"$out/rc"
  if [ "$rc" = 0 ] && [ -s "$out/shot.png" ]; then
    ok=$((ok + 1)); rm -rf "$out"
  elif [ "$rc" -ge 128 ] && [ "$rc" != 124 ]; then
    crashed=$((crashed + 1)); echo "start $i: killed by signal $((rc - 128))"
  elif [ "$rc" = 69 ]; then
    failed_start=$((failed_start + 1)); echo "start $i: graphics start failed: $(grep -m1 '\[error\]' "$out/stderr" || true)"
  else
    other=$((other + 1)); echo "start $i: exit $rc"
  fi
  if [ $((i % 25)) = 0 ]; then echo "window-starts: $i/$count done ($crashed crashed)"; fi
done

sorted=$(printf '%s\n' "${times[@]}" | sort -n)
median=$(echo "$sorted" | sed -n "$(( (count + 1) / 2 ))p")
slowest=$(echo "$sorted" | tail -1)
echo "window-starts: $count starts$([ "$load" = 1 ] && echo ' under load (test suite beside)'), $ok ok, $crashed crashed, $failed_start failed graphics start, $other other exits; median ${median} ms, slowest ${slowest} ms"
if [ -z "$keep" ] && [ "$ok" = "$count" ]; then rm -rf "$work"; else echo "window-starts: outputs in $work"; fi
[ "$ok" = "$count" ]
