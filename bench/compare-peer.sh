#!/usr/bin/env bash
# The engine against the bare Raylib-cs reference program (../shared/peer-raylib), side by side under Xvfb with
# software GL. The reference is copied and built outside this tree; the bench program runs both, interleaved.
# The start rows measure the program as it ships (the native publish for this machine, made in $TMPDIR) and as
# `dotnet DressUp.dll` starts it.
# usage: bench/compare-peer.sh [--pairs N] [--frames N] [--mid-frames N] [--big-frames N] [--start-only]
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(dirname "$here")"
# ../shared beside the checkout (a worktree may sit one level deeper).
peer_src="${PEER_SRC:-}"
for d in "$repo/../shared/peer-raylib" "$repo/../../shared/peer-raylib"; do
  [ -z "$peer_src" ] && [ -f "$d/Program.cs" ] && peer_src="$d"
done
[ -n "$peer_src" ] || { echo "compare-peer: no ../shared/peer-raylib; set PEER_SRC" >&2; exit 2; }
work="${TMPDIR:-/tmp}/dressup-peer"

rm -rf "$work/src" && mkdir -p "$work/src"
cp "$peer_src"/Program.cs "$peer_src"/*.csproj "$work/src/"
# The copy prints a line the moment its one frame is presented, as the game does, so both starts are timed from
# outside over the same span. That line is the only difference from the shared program, and the script checks so.
line='    System.Console.WriteLine("First frame presented");'
sed -i '/^if (mode == "firstframe")/,/Raylib.EndDrawing();/{/Raylib.EndDrawing();/a\
'"$line"'
}' "$work/src/Program.cs"
changed="$(diff "$peer_src/Program.cs" "$work/src/Program.cs" | grep '^[<>]' || true)"
if [ "$changed" != "> $line" ]; then
  echo "compare-peer: the copy of the peer differs from $peer_src by more than its first-frame line" >&2
  exit 2
fi
dotnet build -c Release -v q -nologo "$work/src" -o "$work/out" >/dev/null
dotnet build -c Release -v q -nologo "$repo/bench/DressUp.Bench" >/dev/null
case "$(uname -m)" in aarch64|arm64) rid=linux-arm64 ;; *) rid=linux-x64 ;; esac
rm -rf "$work/shipped"
dotnet publish -c Release -r "$rid" -p:NativeBuild=true -v q -nologo "$repo/src/DressUp" -o "$work/shipped" >/dev/null

export LIBGL_ALWAYS_SOFTWARE=1
cd "$repo/bench/DressUp.Bench/bin/Release/net10.0"
xvfb-run -a -s "-screen 0 1920x1080x24" dotnet DressUp.Bench.dll peer-compare --peer "$work/out/peer-raylib" --shipped "$work/shipped/DressUp" "$@"
