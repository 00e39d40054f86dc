#!/usr/bin/env bash
# Start-up side by side, ROUNDS times interleaved, medians printed (1280x720 under Xvfb, Mesa's software GL):
#  - window: process start to the first main-menu frame on screen (the game logs it) against a bare Raylib-cs
#    program that opens the same window and draws one frame;
#  - headless: the whole `--headless --frames 1` process against a console hello-world.
# The game is timed as built (the Release build carries ReadyToRun code; -p:CorvathReadyToRun=false builds plain IL)
# and as published self-contained ReadyToRun (tools/publish.sh linux-x64).
# Usage: bench/startup.sh [rounds]   (default 7)
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
rounds=${1:-7}
command -v xvfb-run >/dev/null || { echo "xvfb-run is needed" >&2; exit 1; }
dotnet build -c Release src/Corvath.Desktop/Corvath.Desktop.csproj 2>&1 | grep -E " error |rror\(s\)" | sort -u
dotnet build -c Release bench/Corvath.Render.Benchmarks 2>&1 | grep -E " error |rror\(s\)" | sort -u
dotnet build -c Release bench/StartupHello 2>&1 | grep -E " error |rror\(s\)" | sort -u
[ -x publish/linux-x64/Corvath ] || tools/publish.sh linux-x64 >/dev/null
built="$root/src/Corvath.Desktop/bin/Release/net10.0/Corvath"
r2r="$root/publish/linux-x64/Corvath"
bare="$root/bench/Corvath.Render.Benchmarks/bin/Release/net10.0/Corvath.Render.Benchmarks"
hello="$root/bench/StartupHello/bin/Release/net10.0/StartupHello"
work=$(mktemp -d); trap 'rm -rf "$work"' EXIT
xvfb() { timeout 120 xvfb-run -a -s "-screen 0 1280x720x24" "$@"; }
ms() { local s; s=$(date +%s%N); "$@" >/dev/null 2>&1 || true; echo $(( ($(date +%s%N) - s) / 1000000 )); }
median() { sort -n | awk '{ a[NR] = $1 } END { print a[int((NR + 1) / 2)] }'; }
for r in $(seq 1 "$rounds"); do
  xvfb "$bare" bare-first-frame 2>/dev/null | sed -n 's/.*: \([0-9]*\) ms.*/\1/p' >>"$work/bare"
  for v in built r2r; do
    exe=${!v}; d="$work/$v$r"
    xvfb "$exe" --frames 1 --data-dir "$d" >"$d.log" 2>&1 || true
    sed -n 's/.*First frame on screen \([0-9]*\) ms.*/\1/p' "$d.log" | head -1 >>"$work/win-$v"
    ms "$exe" --headless --frames 1 --data-dir "$d-h" >>"$work/head-$v"
  done
  ms "$hello" >>"$work/hello"
done
b=$(median <"$work/bare"); h=$(median <"$work/hello")
echo "medians of $rounds rounds (ms)"
echo "bare Raylib-cs window, first frame        $b"
for v in built r2r; do
  w=$(median <"$work/win-$v"); x=$(median <"$work/head-$v")
  echo "game $v: window to first main-menu frame $w   ratio $(awk -v a="$w" -v b="$b" 'BEGIN { printf "%.2f", a / b }') (goal 1.5)"
  echo "game $v: headless --frames 1 process     $x   ratio to hello-world $(awk -v a="$x" -v b="$h" 'BEGIN { printf "%.2f", a / b }') (goal 3)"
done
echo "console hello-world process               $h"
