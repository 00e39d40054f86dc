#!/usr/bin/env bash
# Time demos side by side with a bare Raylib-cs loop, at 1280x720 under Xvfb (Mesa's software GL).
# For each level: a bare empty frame (clear and present), then the level's scripted run through the game's
# --timedemo, ROUNDS times interleaved; the round with the lowest p99 counts (other work on the machine only ever
# slows a run down). Prints each level's p50/p95/p99/max and the ratio of its p99 to the bare loop's p99.
# Usage: bench/timedemo.sh [-q low|medium|high|auto] [-s RENDERSCALE] [-f FRAMES] [-r ROUNDS] [level ...]
#        (default: high, scale 1, 660 frames, 2 rounds, levels 1 to 24; plots land in bench/out/)
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
quality=high; scale=1; frames=660; rounds=2
while getopts "q:s:f:r:" o; do
  case $o in q) quality=$OPTARG ;; s) scale=$OPTARG ;; f) frames=$OPTARG ;; r) rounds=$OPTARG ;; *) exit 2 ;; esac
done
shift $((OPTIND - 1))
levels=("$@")
[ ${#levels[@]} -eq 0 ] && levels=($(seq 1 24))
command -v xvfb-run >/dev/null || { echo "xvfb-run is needed" >&2; exit 1; }

dotnet build -c Release src/Corvath.Desktop/Corvath.Desktop.csproj 2>&1 | grep -E " error |rror\(s\)" | sort -u
dotnet build -c Release bench/Corvath.Render.Benchmarks 2>&1 | grep -E " error |rror\(s\)" | sort -u
exe="$root/src/Corvath.Desktop/bin/Release/net10.0/Corvath"
bare="$root/bench/Corvath.Render.Benchmarks/bin/Release/net10.0/Corvath.Render.Benchmarks"
out="$root/bench/out"; mkdir -p "$out"
work=$(mktemp -d); trap 'rm -rf "$work"' EXIT
xvfb() { timeout 300 xvfb-run -a -s "-screen 0 1280x720x24" "$@"; }
# "frames 600, p50 1.35 ms, p95 7.99 ms, p99 11.15 ms, max 16.18 ms" -> "1.35 7.99 11.15 16.18"
figures() { sed -n 's/.*p50 \([0-9.]*\) ms, p95 \([0-9.]*\) ms, p99 \([0-9.]*\) ms, max \([0-9.]*\) ms.*/\1 \2 \3 \4/p' | tail -1; }
best() { sort -k3 -g | head -1; }

echo "quality $quality, render scale $scale, $((frames - 60)) measured frames, best of $rounds rounds"
printf '%-6s %28s   %28s   %s\n' level "game p50/p95/p99/max ms" "bare p50/p95/p99/max ms" "p99 ratio"
worst=0
for n in "${levels[@]}"; do
  : >"$work/g"; : >"$work/b"
  for r in $(seq 1 "$rounds"); do
    xvfb "$bare" bare-empty "$((frames - 60))" 2>/dev/null | figures >>"$work/b"
    d="$work/d$n-$r"; mkdir -p "$d"
    printf '{"version":1,"int":{},"float":{"RenderScale":%s},"string":{"QualityPreset":"%s"}}' "$scale" "$quality" >"$d/prefs.json"
    xvfb "$exe" --timedemo --scene Game_Scene --level "$n" --frames "$frames" --data-dir "$d" 2>/dev/null | grep '^timedemo ' | figures >>"$work/g"
    cp "$d"/timedemo-*.png "$out/timedemo-level$n-$quality.png" 2>/dev/null || true
  done
  read -r g50 g95 g99 gmax < <(best <"$work/g")
  read -r b50 b95 b99 bmax < <(best <"$work/b")
  ratio=$(awk -v a="$g99" -v b="$b99" 'BEGIN { printf "%.1f", a / b }')
  printf '%-6s %28s   %28s   %s\n' "$n" "$g50 / $g95 / $g99 / $gmax" "$b50 / $b95 / $b99 / $bmax" "$ratio"
  worst=$(awk -v a="$g99" -v w="$worst" 'BEGIN { print (a > w) ? a : w }')
done
echo "worst level p99: $worst ms (goal 16.7 ms)"
