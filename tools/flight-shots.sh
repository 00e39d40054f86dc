#!/usr/bin/env bash
# Screenshots of the jet in the Flight scene for docs/vehicles.md: a gamepad flight, a keyboard flight and a look at
# the gear, bay and cannons. Builds Release, runs the real executable under Xvfb at 960x540 with the scripts in
# tools/flight/ (inputs in the first 2 s are ignored).
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
out="$root/docs/images/flight"
command -v xvfb-run >/dev/null || { echo "xvfb-run is needed" >&2; exit 1; }

dotnet build -c Release src/Corvath.Desktop/Corvath.Desktop.csproj 2>&1 | grep -E " error |Build succeeded" | sort -u
exe="$root/src/Corvath.Desktop/bin/Release/net10.0/Corvath"
mkdir -p "$out"
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT

for name in pad keys side; do
  seconds=10; [ "$name" = side ] && seconds=5
  timeout 120 xvfb-run -a -s "-screen 0 1920x1080x24" "$exe" --scene Flight --size 960x540 --seconds "$seconds" \
    --fixed-delta 0.0166 --script "tools/flight/$name.script" --screenshot "$data/$name.png" --data-dir "$data/d-$name" \
    --report "$data/$name.json" --field SPARTA_PLANE_SCRIPT.Resets >"$data/$name.log" 2>&1 || true
  if [ ! -s "$data/$name.png" ]; then echo "no picture for $name (see the log below)" >&2; cat "$data/$name.log" >&2; exit 1; fi
  grep -q '"SPARTA_PLANE_SCRIPT.Resets": 0' "$data/$name.json" || echo "$name: the jet touched something on the way" >&2
  cp "$data/$name.png" "$out/$name.png"
  python3 tools/png-squeeze.py "$out/$name.png" >/dev/null
done
echo "pictures in $out"
