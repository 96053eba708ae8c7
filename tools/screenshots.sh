#!/usr/bin/env bash
# Makes docs/screenshots/*.png in private X servers:
#   title, run, powerup, saveme, result  from one autoplay session (the run with an obstacle ahead);
#   shop, resume                         from a short session played by xdotool: the shop on the last runner,
#                                        locked, right after a press on its buy button; the 3-2-1 after a pause.
# Both sessions start from a player with a best score of 50000 and 450 coins (enough for a first revival), so the title
# and the result show them.
# Needs Xvfb, xdotool and ImageMagick's import (apt-get install xvfb xdotool imagemagick).
# Usage: tools/screenshots.sh [SECONDS] [SEED]   (defaults: 240 seconds of game time, seed 5)
set -euo pipefail

cd "$(dirname "${BASH_SOURCE[0]}")/.."
seconds="${1:-240}"
seed="${2:-5}"
out="docs/screenshots"
work="$(mktemp -d)"
xpid=""
gpid=""
cleanup() {
  [[ -n "$gpid" ]] && kill "$gpid" 2>/dev/null || true
  [[ -n "$xpid" ]] && kill "$xpid" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

for tool in Xvfb xdotool import; do
  command -v "$tool" >/dev/null || { echo "error: $tool is missing (apt-get install xvfb xdotool imagemagick)" >&2; exit 1; }
done
dotnet build src/AvenueRunner -c Release -v quiet -nologo >/dev/null
game="src/AvenueRunner/bin/Release/net10.0/AvenueRunner.dll"

# A private X server on a free display (never one another program uses); sets $display and $xpid.
start_x() {
  local fd="$work/display.$1"
  : > "$fd"
  Xvfb -displayfd 7 -screen 0 1280x720x24 -nolisten tcp 7> "$fd" >/dev/null 2>&1 &
  xpid=$!
  for _ in $(seq 100); do [[ -s "$fd" ]] && break; sleep 0.1; done
  [[ -s "$fd" ]] || { echo "error: Xvfb did not start" >&2; exit 1; }
  display=":$(tr -d '[:space:]' < "$fd")"
}
stop_x() { kill "$xpid" 2>/dev/null || true; wait "$xpid" 2>/dev/null || true; xpid=""; }
player() { mkdir -p "$1"; echo '{"Coin": 450, "Score": 50000}' > "$1/preferences.json"; }

# ---- 1. the autoplay session
player "$work/data"
start_x autoplay
DISPLAY="$display" dotnet "$game" \
  --autoplay --mute --seconds "$seconds" --seed "$seed" \
  --data-dir "$work/data" --report "$work/report.json" --moment-shots "$work/shots"
stop_x

mkdir -p "$out"
taken=0
for name in title run powerup saveme result; do
  if [[ -f "$work/shots/$name.png" ]]; then
    cp "$work/shots/$name.png" "$out/$name.png"
    taken=$((taken + 1))
  else
    echo "warning: the session showed no $name moment; $out/$name.png was left as it was" >&2
  fi
done

# ---- 2. the shop and the 3-2-1, played by keys and clicks
player "$work/keys"
start_x keys
DISPLAY="$display" dotnet "$game" --mute --seconds 300 --data-dir "$work/keys" >/dev/null 2>&1 &
gpid=$!
x() { DISPLAY="$display" xdotool "$@"; }
key() { x keydown "$1"; sleep 0.06; x keyup "$1"; }
click() { x mousemove --window "$wid" "$1" "$2" mousedown 1; sleep 0.08; x mouseup 1; }
wid="$(x search --sync --name "Avenue Runner" | head -1)"
sleep 6                                 # the splash, then the title
click 350 574                           # SHOP
sleep 1.5
for _ in 1 2 3; do key Right; sleep 0.7; done
sleep 0.8
click 640 562                           # BUY, which the balance does not cover
sleep 0.4
DISPLAY="$display" import -window root "$out/shop.png" && taken=$((taken + 1))
key Escape; sleep 1                     # back to the title
click 640 574                           # PLAY
sleep 2.8
key Escape                              # closes the advertisement on the way in
sleep 2.5                               # a little way into the run, before the first barrier
key Escape; sleep 0.8                   # pause
key Escape; sleep 0.3                   # resume: the 3-2-1
DISPLAY="$display" import -window root "$out/resume.png" && taken=$((taken + 1))
kill "$gpid" 2>/dev/null || true; wait "$gpid" 2>/dev/null || true; gpid=""
stop_x

echo "$taken pictures in $out"
# The autoplay session's figures, for the record.
grep -E '"(runsStarted|resultsShown|bestScore|totalDistance|frameWorkMedianMs|frameWorkP99Ms|playBytesPerFrame)"' "$work/report.json" | tr -d ' ,'
