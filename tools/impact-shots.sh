#!/usr/bin/env bash
# Pictures of hits, tracers, an explosion and breaking targets, for docs/weapons.md.
# Builds Release, runs the real executable under Xvfb on the ImpactPreview scene, one run per view, with fixed
# 1/60 s frames so the same frame shows the same bursts every time.
# Usage: tools/impact-shots.sh [view ...]   (default: every view below)
#   views: surfaces wood stone metal dirt water tracers explosion targets targets2
# Environment: SIZE (default 1280x720), FRAMES (default 90), OUT (default docs/images/impacts)
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
out="${OUT:-$root/docs/images/impacts}"
size="${SIZE:-1280x720}"
frames="${FRAMES:-90}"
views=("$@")
[ ${#views[@]} -eq 0 ] && views=(surfaces wood stone metal dirt water tracers explosion targets targets2)
command -v xvfb-run >/dev/null || { echo "xvfb-run is needed" >&2; exit 1; }

dotnet build Corvath.slnx -c Release 2>&1 | grep -E " error |Build succeeded" | sort -u
exe="$root/src/Corvath.Desktop/bin/Release/net10.0/Corvath"
mkdir -p "$out"
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT

for v in "${views[@]}"; do
  args=(--impact "$v")
  n="$frames"
  case "$v" in
    targets2) args=(--impact targets --targets bottle.brown,fruit.melon) ;;
    explosion) n=$(( frames < 40 ? 40 : frames )); n=$(( (n / 75) * 75 + 28 )) ;; # a few frames after a burst
  esac
  raw="$data/$v.png"
  timeout 180 xvfb-run -a -s "-screen 0 1920x1080x24" "$exe" --scene ImpactPreview "${args[@]}" --size "$size" \
    --fixed-delta 0.0166667 --frames "$n" --screenshot "$raw" --data-dir "$data/d" >"$data/$v.log" 2>&1 || true
  if [ ! -s "$raw" ]; then echo "no picture for $v (see the log below)" >&2; cat "$data/$v.log" >&2; exit 1; fi
  if grep -E "\[(ERROR|WARNING)\]" "$data/$v.log" | grep -v "audio device"; then echo "($v logged the lines above)" >&2; fi
  cp "$raw" "$out/$v.png"
  python3 tools/png-squeeze.py "$out/$v.png" >/dev/null
  echo "$out/$v.png $(stat -c %s "$out/$v.png") bytes"
done
