#!/usr/bin/env bash
# Makes docs/screenshots/*.png (the title, the shop, a run, a run with a power-up, the save-me offer and the
# result) from one autoplay session in a private X server. Needs xvfb-run (apt-get install xvfb xauth).
# Usage: tools/screenshots.sh [SECONDS] [SEED]   (defaults: 600 seconds of game time, seed 5: long enough to bank
# the coins the save-me offer asks for)
set -euo pipefail

cd "$(dirname "${BASH_SOURCE[0]}")/.."
seconds="${1:-600}"
seed="${2:-5}"
out="docs/screenshots"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

command -v xvfb-run >/dev/null || { echo "error: xvfb-run is missing (apt-get install xvfb xauth)" >&2; exit 1; }
dotnet build src/AvenueRunner -c Release -v quiet -nologo >/dev/null

# A fresh data folder: the session starts with no coins, as a new player does.
xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet src/AvenueRunner/bin/Release/net10.0/AvenueRunner.dll \
  --autoplay --mute --seconds "$seconds" --seed "$seed" \
  --data-dir "$work/data" --report "$work/report.json" --moment-shots "$work/shots"

mkdir -p "$out"
taken=0
for name in title shop run powerup saveme result; do
  if [[ -f "$work/shots/$name.png" ]]; then
    cp "$work/shots/$name.png" "$out/$name.png"
    taken=$((taken + 1))
  else
    echo "warning: the session showed no $name moment; $out/$name.png was left as it was" >&2
  fi
done
echo "$taken pictures in $out"
# The session's figures, for the record.
grep -E '"(runsStarted|resultsShown|bestScore|totalDistance|frameWorkMedianMs|frameWorkP99Ms|playBytesPerFrame)"' "$work/report.json" | tr -d ' ,'
