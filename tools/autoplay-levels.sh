#!/usr/bin/env bash
# Lets the autoplay bot play levels headless with the real executable, several at once (one process a level), and
# prints a table per level: won, seconds left on the countdown, shots, hits, rounds at the start and left.
# Usage: tools/autoplay-levels.sh [level ...]   (default: 1 to 24)
# Environment: JOBS (default 4, processes at a time), OUT (default: a temporary folder, reports
# and logs kept there as level<N>.json / level<N>.log)
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
levels=("$@")
[ ${#levels[@]} -eq 0 ] && levels=($(seq 1 24))
jobs="${JOBS:-4}"

out="${OUT:-$(mktemp -d)}"
mkdir -p "$out"

dotnet build src/Corvath.Desktop -c Release 2>&1 | grep -E " error |Build succeeded" | sort -u
exe="$root/src/Corvath.Desktop/bin/Release/net10.0/Corvath"

play() {
  local n=$1
  local data; data=$(mktemp -d)
  "$exe" --headless --scene Game_Scene --level "$n" --autoplay --data-dir "$data" \
    --report "$out/level$n.json" > "$out/level$n.log" 2>&1 || true
  rm -rf "$data"
}
export -f play
export exe out
printf '%s\n' "${levels[@]}" | xargs -P "$jobs" -I{} bash -c 'play {}'

printf '| level | won | time left s | shots | hits | rounds at start | rounds left |\n|---|---|---|---|---|---|---|\n'
failed=0
for n in "${levels[@]}"; do
  python3 - "$out/level$n.json" "$n" <<'PY' || failed=1
import json, sys
path, n = sys.argv[1], sys.argv[2]
try:
    a = json.load(open(path))["autoplay"]
except Exception as e:
    print(f"| {n} | no report ({e}) | | | | | |"); sys.exit(1)
print(f"| {n} | {'yes' if a['won'] else 'NO'} | {a['timeLeft']:.1f} | {a['shots']} | {a['hits']} | {a['roundsAtStart']} | {a['roundsLeft']} |")
sys.exit(0 if a["won"] else 1)
PY
done
echo "reports and logs: $out" >&2
exit $failed
