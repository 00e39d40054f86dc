#!/usr/bin/env bash
# Self-contained ReadyToRun builds of the game for Linux x64, Windows x64 and macOS arm64, made from any of them
# (the .NET SDK cross-compiles ReadyToRun code). Each lands in publish/<rid>/ with the shipped content (fonts,
# level files) beside the executable; no .NET install is needed to run them.
# Usage: tools/publish.sh [rid ...]        (default: linux-x64 win-x64 osx-arm64)
#        tools/publish.sh --check          (publish linux-x64 and start it under Xvfb for a few frames)
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
check=0
rids=()
for a in "$@"; do
  if [ "$a" = "--check" ]; then check=1; else rids+=("$a"); fi
done
[ ${#rids[@]} -eq 0 ] && { [ $check -eq 1 ] && rids=(linux-x64) || rids=(linux-x64 win-x64 osx-arm64); }

for rid in "${rids[@]}"; do
  out="$root/publish/$rid"
  rm -rf "$out"
  echo "publishing $rid -> $out"
  # ReadyToRun code is used from the first call, so start-up skips most JIT work (TieredPGO is off in the csproj).
  dotnet publish src/Corvath.Desktop/Corvath.Desktop.csproj -c Release -r "$rid" --self-contained true \
    -p:PublishReadyToRun=true -p:DebugType=none -o "$out" -v quiet -nologo
  [ -d "$out/Content" ] || { echo "no Content folder beside the $rid executable" >&2; exit 1; }
  du -sh "$out" | sed 's/^/  size /'
done

if [ $check -eq 1 ]; then
  command -v xvfb-run >/dev/null || { echo "xvfb-run is needed for --check" >&2; exit 1; }
  data=$(mktemp -d); trap 'rm -rf "$data"' EXIT
  shot="$data/first.png"
  timeout 120 xvfb-run -a -s "-screen 0 1280x720x24" "$root/publish/linux-x64/Corvath" --frames 30 --screenshot "$shot" \
    --data-dir "$data/d" >"$data/log" 2>&1 || { cat "$data/log" >&2; exit 1; }
  [ -s "$shot" ] || { echo "the published build drew no picture" >&2; cat "$data/log" >&2; exit 1; }
  echo "the published linux-x64 build ran 30 frames under Xvfb and saved a picture"
fi
