#!/usr/bin/env bash
# Lets the autoplay bot play levels headless with the real executable, several at once (one process a level), and
# prints a table per level: won, seconds left on the countdown, shots, hits, rounds at the start and left.
# Usage: tools/autoplay-levels.sh [level ...]   (default: 1 to 24)
# Environment: JOBS (default 4, processes at a time), OUT (default: a temporary folder, reports
# and logs kept there as level<N>.json / level<N>.log)
set -uo pipefail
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

python3 - "$out" "${levels[@]}" <<'PY'
import json, re, sys
out, levels = sys.argv[1], sys.argv[2:]
text = open("src/Corvath.Game/content/levels/timelimits.json").read()
limits = json.loads(re.sub(r"^//.*$", "", text, flags=re.M))["limits"]
print("| level | time limit s | time needed s | time left s | rounds at start | shots | hits | weapon at the end | rounds left |")
print("|---|---|---|---|---|---|---|---|---|")
failed = 0
for n in levels:
    try:
        a = json.load(open(f"{out}/level{n}.json"))["autoplay"]
    except Exception as e:
        print(f"| {n} | no report ({e}) | | | | | | | |"); failed = 1; continue
    limit = limits[int(n) - 1]
    won = a["won"]
    failed |= not won
    needed = f"{limit - a['timeLeft']:.1f}" if won else "LOST"
    print(f"| {n} | {limit} | {needed} | {a['timeLeft']:.1f} | {a['roundsAtStart']} | {a['shots']} | {a['hits']} | {a['weapon']} | {a['roundsLeft']} |")
sys.exit(failed)
PY
status=$?
echo "reports and logs: $out" >&2
exit $status
