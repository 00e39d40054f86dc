#!/usr/bin/env bash
# Headless simulation speed of a whole command: `--headless --scene Game_Scene --level N --seconds S` timed from
# process start to exit, as built (ReadyToRun code in the Release build) and as published ReadyToRun (tools/publish.sh linux-x64); prints the
# median of ROUNDS runs and the times-real-time figure (S / wall seconds). The in-process figure (frames only) is
# `dotnet run -c Release --project bench/Corvath.Benchmarks -- played`.
# Usage: bench/headless.sh [level] [seconds] [rounds]   (default 12 240 5)
set -euo pipefail
cd "$(dirname "$0")/.."
level=${1:-12}; seconds=${2:-240}; rounds=${3:-5}
dotnet build -c Release src/Corvath.Desktop/Corvath.Desktop.csproj 2>&1 | grep -E " error |rror\(s\)" | sort -u
[ -x publish/linux-x64/Corvath ] || tools/publish.sh linux-x64 >/dev/null
work=$(mktemp -d); trap 'rm -rf "$work"' EXIT
median() { sort -n | awk '{ a[NR] = $1 } END { print a[int((NR + 1) / 2)] }'; }
for v in src/Corvath.Desktop/bin/Release/net10.0/Corvath publish/linux-x64/Corvath; do
  : >"$work/t"
  for r in $(seq 1 "$rounds"); do
    s=$(date +%s%N)
    "$v" --headless --scene Game_Scene --level "$level" --seconds "$seconds" --data-dir "$work/d$r" >/dev/null 2>&1
    echo $(( ($(date +%s%N) - s) / 1000000 )) >>"$work/t"
  done
  ms=$(median <"$work/t")
  echo "$v: level $level, $seconds s of play in $ms ms: $(awk -v s="$seconds" -v m="$ms" 'BEGIN { printf "%.0f", s * 1000 / m }')x real time (goal 500x)"
done
