#!/usr/bin/env bash
# Times the README's test command, `dotnet test Corvath.slnx -c Release`, in one or more checkouts, rounds
# interleaved (a busy machine moves wall-clock times by 2x, so compare trees side by side), and prints each run's
# wall-clock and processor time, then the medians. Processor time is perf's task-clock of the whole process tree
# (the build, the test hosts and every game process the desktop tests start); MSBuild's reusable nodes are turned
# off so their work is counted too.
#
#   tests/time-suite.sh [-r ROUNDS] [TREE ...]      (default: 3 rounds of this checkout)
#   tests/time-suite.sh -r 3 /tmp/before .          (a checkout of the old commit beside this one)
set -euo pipefail
rounds=3
if [[ "${1:-}" == "-r" ]]; then rounds=$2; shift 2; fi
trees=("$@")
[[ ${#trees[@]} -eq 0 ]] && trees=("$(cd "$(dirname "$0")/.." && pwd)")
command -v perf >/dev/null || { echo "perf is needed (apt-get install linux-perf)"; exit 2; }
out=$(mktemp -d)
for ((r = 1; r <= rounds; r++)); do
  for i in "${!trees[@]}"; do
    tree=${trees[$i]}
    start=$(date +%s.%N)
    (cd "$tree" && MSBUILDDISABLENODEREUSE=1 perf stat -e task-clock -x, -o "$out/perf" -- dotnet test Corvath.slnx -c Release > "$out/log" 2>&1) && rc=0 || rc=$?
    wall=$(echo "$(date +%s.%N) - $start" | bc)
    cpu=$(echo "$(grep task-clock "$out/perf" | cut -d, -f1) / 1000" | bc -l)
    printf '%s\t%.1f\t%.1f\t%s\n' "$i" "$wall" "$cpu" "$rc" >> "$out/runs"
    printf 'round %d  %-40s  rc %d  wall %6.1f s  processor %6.1f s  load %s\n' "$r" "$tree" "$rc" "$wall" "$cpu" "$(cut -d' ' -f1 /proc/loadavg)"
    grep -E "^(Passed|Failed)!" "$out/log" | sed 's/^/    /'
    if [[ $rc -ne 0 ]]; then
      kept=$(mktemp --suffix=.log); cp "$out/log" "$kept"
      grep -E "^\s+Failed " "$kept" | sed 's/^/    /' || true
      echo "    whole output kept in $kept"
    fi
  done
done
echo "medians of $rounds:"
for i in "${!trees[@]}"; do
  wall=$(awk -F'\t' -v i="$i" '$1 == i { print $2 }' "$out/runs" | sort -n | awk '{ a[NR] = $1 } END { print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2 }')
  cpu=$(awk -F'\t' -v i="$i" '$1 == i { print $3 }' "$out/runs" | sort -n | awk '{ a[NR] = $1 } END { print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2 }')
  printf '  %-40s  wall %6.1f s  processor %6.1f s\n' "${trees[$i]}" "$wall" "$cpu"
done
rm -rf "$out"
