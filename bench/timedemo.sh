#!/usr/bin/env bash
# Time demos side by side with a bare Raylib-cs loop, at 1280x720 under Xvfb (Mesa's software GL).
# For each level: a bare empty frame (clear and present), then the level's scripted run through the game's
# --timedemo at each quality preset asked for, ROUNDS times interleaved; the round with the lowest p99 counts
# (other work on the machine only ever slows a run down). Prints each run's p50/p95/p99/max and the ratio of its
# p99 to the bare loop's p99, and the processor time per frame of each (all threads, the software rasteriser's
# included), which other work on the machine inflates far less than the wall-clock figures.
# With -c OTHER, another build's executable (a copy of an earlier build's output folder, say) runs just before this
# one at each preset, so a change is measured side by side under the same load ("before" rows).
# Usage: bench/timedemo.sh [-q "high medium low auto"] [-s RENDERSCALE] [-f FRAMES] [-r ROUNDS] [-c OTHER_EXE] [level ...]
#        (default: high, scale 1, 660 frames, 1 round, levels 1 to 24; plots land in bench/out/)
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
quality=high; scale=1; frames=660; rounds=1; other=""
while getopts "q:s:f:r:c:" o; do
  case $o in q) quality=$OPTARG ;; s) scale=$OPTARG ;; f) frames=$OPTARG ;; r) rounds=$OPTARG ;; c) other=$OPTARG ;; *) exit 2 ;; esac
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
# "frames 600, p50 1.35 ms, p95 7.99 ms, p99 11.15 ms, max 16.18 ms, cpu 3.10 ms/frame" -> "1.35 7.99 11.15 16.18 3.10"
figures() { sed -n 's/.*p50 \([0-9.]*\) ms, p95 \([0-9.]*\) ms, p99 \([0-9.]*\) ms, max \([0-9.]*\) ms, cpu \([0-9.]*\) ms.*/\1 \2 \3 \4 \5/p' | tail -1; }
best() { sort -k3 -g | head -1; }

echo "render scale $scale, $((frames - 60)) measured frames, best of $rounds rounds"
printf '%-6s %-11s %30s %6s   %28s %6s   %s\n' level quality "game p50/p95/p99/max ms" cpu "bare p50/p95/p99/max ms" cpu "p99 ratio, cpu ratio"
runs=$quality
[ -n "$other" ] && runs=$(for q in $quality; do printf '%s ' "before-$q" "$q"; done)
declare -A worst within cpusum
for n in "${levels[@]}"; do
  : >"$work/b"
  for q in $runs; do : >"$work/g-$q"; done
  for r in $(seq 1 "$rounds"); do
    xvfb "$bare" bare-empty "$((frames - 60))" 2>/dev/null | figures >>"$work/b"
    for q in $runs; do
      run="$exe"; preset=$q
      case $q in before-*) run="$other"; preset=${q#before-} ;; esac
      d="$work/d$n-$q-$r"; mkdir -p "$d"
      printf '{"version":1,"int":{},"float":{"RenderScale":%s},"string":{"QualityPreset":"%s"}}' "$scale" "$preset" >"$d/prefs.json"
      xvfb "$run" --timedemo --scene Game_Scene --level "$n" --frames "$frames" --data-dir "$d" 2>/dev/null | grep '^timedemo ' | figures >>"$work/g-$q"
      cp "$d"/timedemo-*.png "$out/timedemo-level$n-$q.png" 2>/dev/null || true
    done
  done
  read -r b50 b95 b99 bmax bcpu < <(best <"$work/b")
  for q in $runs; do
    read -r g50 g95 g99 gmax gcpu < <(best <"$work/g-$q")
    ratio=$(awk -v a="$g99" -v b="$b99" 'BEGIN { printf "%.1f", a / b }')
    cratio=$(awk -v a="$gcpu" -v b="$bcpu" 'BEGIN { printf "%.1f", a / b }')
    printf '%-6s %-11s %30s %6s   %28s %6s   %s, %s\n' "$n" "$q" "$g50 / $g95 / $g99 / $gmax" "$gcpu" "$b50 / $b95 / $b99 / $bmax" "$bcpu" "$ratio" "$cratio"
    within[$q]=$(( ${within[$q]:-0} + $(awk -v a="$g99" 'BEGIN { print (a <= 16.7) ? 1 : 0 }') ))
    cpusum[$q]=$(awk -v a="$gcpu" -v s="${cpusum[$q]:-0}" 'BEGIN { print s + a }')
    worst[$q]=$(awk -v a="$g99" -v w="${worst[$q]:-0}" 'BEGIN { print (a > w) ? a : w }')
  done
done
for q in $runs; do
  mean=$(awk -v s="${cpusum[$q]}" -v n="${#levels[@]}" 'BEGIN { printf "%.1f", s / n }')
  echo "$q: worst level p99 ${worst[$q]} ms (goal 16.7 ms), ${within[$q]} of ${#levels[@]} levels within it, mean cpu $mean ms/frame"
done
