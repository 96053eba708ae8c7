#!/usr/bin/env bash
# Measures the window's in-play frame work against the reference scene, in the same moments of the machine's load.
#
#   bench/render-ratio.sh [-m together|slices] [-r SLICES] [-s SECONDS] [-f FRAMES] [-e SEED] [-o DIR] GAME_DIR[=LABEL] ...
#
# GAME_DIR is a folder holding a built AvenueRunner.dll (src/AvenueRunner/bin/Release/net10.0, or a copy of
# an older build, to compare before and after). The machine is shared and its load changes within seconds, so
# the game and the reference are never measured minutes apart. Each build first runs once unmeasured (it fills
# its generated-asset cache, so every later launch is alike, and gives the triangle count it draws in play: the
# reference draws the first build's). Then come SLICES slices (default 10); in each, every build in turn:
#   -m together (the default): the game (autoplay, uncapped, SECONDS of game time, default 9, about 5 s of it in
#      play, the same seed) and the reference run at the same time, each on its own Xvfb at 1280x720; the
#      reference draws until the game has ended and its frames are cut to the game's play (the last playSeconds
#      before the game exited), so both see the same load, each other included;
#   -m slices: the game and then the reference (FRAMES measured frames, default 1000, about as long) right after
#      one another, the order flipped every slice.
# The builds' order is flipped every slice as well.
# The ratio is taken per slice. The table gives, per build, the medians over the slices of the game's
# playFrameWorkMedianMs, the reference's frame median and the per-slice ratio, the ratio's spread (lowest,
# quartiles, highest), the draw calls and triangles per frame in play and the peak working sets of both; with two
# builds or more, each build's game time against the first build's in the same slice (vs_first). A GAME_DIR that
# holds its own RenderReference.dll (copied beside the game, with its .runtimeconfig.json and .deps.json) is
# measured against that one, so a build is held against a reference drawn with its own scene shader. The load is
# printed before and after; every slice's figures go to DIR/slices.txt.
set -euo pipefail

mode=together slices=10 seconds=9 frames=1000 seed=7 out=${TMPDIR:-/tmp}/render-ratio
while getopts "m:r:s:f:e:o:" opt; do
  case $opt in
    m) mode=$OPTARG ;; r) slices=$OPTARG ;; s) seconds=$OPTARG ;; f) frames=$OPTARG ;; e) seed=$OPTARG ;; o) out=$OPTARG ;;
    *) sed -n '2,24p' "$0"; exit 2 ;;
  esac
done
shift $((OPTIND - 1))
[ $# -ge 1 ] || { sed -n '2,24p' "$0"; exit 2; }
case $mode in together|slices) ;; *) sed -n '2,24p' "$0"; exit 2 ;; esac

here=$(cd "$(dirname "$0")" && pwd)
reference=$here/RenderReference/bin/Release/net10.0/RenderReference.dll
[ -f "$reference" ] || dotnet build -c Release "$here/RenderReference" >/dev/null
mkdir -p "$out"
: > "$out/slices.txt"

# Private X servers for the whole measurement, so no slice waits for a server to start: one for the game and one
# for the reference (a server is one thread, and both programs send it a whole frame each frame).
xvfb_pids=()
new_x() { # variable to set to the display
  local fd_file=$out/display.$1
  rm -f "$fd_file"
  Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$fd_file" >/dev/null 2>&1 &
  xvfb_pids+=($!)
  for _ in $(seq 50); do [ -s "$fd_file" ] && break; sleep 0.1; done
  [ -s "$fd_file" ] || { echo "Xvfb did not start" >&2; exit 1; }
  printf -v "$1" ':%s' "$(head -n1 "$fd_file")"
}
start_x() { new_x game_display; new_x reference_display; }
stop_x() { for p in "${xvfb_pids[@]}"; do kill "$p" 2>/dev/null; wait "$p" 2>/dev/null || true; done; xvfb_pids=(); }
trap stop_x EXIT
start_x

# Runs "$@" until OUT holds a result: now and then a program dies before it draws on a busy machine.
until_result() {
  local out=$1; shift
  for try in 1 2 3 4; do
    rm -f "$out"
    "$@" || true
    [ -s "$out" ] && return 0
    for p in "${xvfb_pids[@]}"; do kill -0 "$p" 2>/dev/null || { stop_x; start_x; break; }; done
    sleep 1
  done
  echo "no result in $out after 4 tries: $*" >&2
  return 1
}

label_of() { local arg=$1 label=${1#*=}; [ "$label" = "$arg" ] && label=$(basename "${arg%%=*}"); echo "$label"; }

run_game() { # dir label slice
  local report=$out/$2.$3.json
  rm -rf "$out/data.$2.$3"
  DISPLAY=$game_display until_result "$report" dotnet "$1/AvenueRunner.dll" --autoplay --uncapped --mute --seconds "$seconds" \
    --seed "$seed" --data-dir "$out/data.$2.$3" --cache-dir "$out/cache.$2" --report "$report" >/dev/null 2>&1
}
run_reference() { # dir label slice
  local ref result=$out/$2.$3.reference.json
  ref=$(reference_of "$1")
  DISPLAY=$reference_display until_result "$result" sh -c 'dotnet "$1" --triangles "$2" --frames "$3" --warmup 200 > "$4" 2>/dev/null' \
    reference "$ref" "$triangles" "$frames" "$result"
}

reference_of() { if [ -f "$1/RenderReference.dll" ]; then echo "$1/RenderReference.dll"; else echo "$reference"; fi; }

# The game and the reference at once; the reference's frames are cut to the game's play and put in the usual file.
run_together() { # dir label slice
  local report=$out/$2.$3.json result=$out/$2.$3.reference.json stop=$out/stop.$2.$3 times=$out/$2.$3.timeline
  for try in 1 2 3 4; do
    rm -f "$stop" "$times" "$result" "$report"
    DISPLAY=$reference_display dotnet "$(reference_of "$1")" --triangles "$triangles" --warmup 100 --until "$stop" \
      --timeline "$times" > "$out/$2.$3.reference.all.json" 2>/dev/null &
    local ref_pid=$!
    run_game "$1" "$2" "$3" || true
    local ended; ended=$(date +%s%3N)
    touch "$stop"
    wait "$ref_pid" || true
    if [ -s "$report" ] && [ -s "$times" ]; then
      # The game writes its report and shuts down in a few tenths of a second after its last frame in play.
      local play_ms; play_ms=$(jq '.playSeconds * 1000 | floor' "$report")
      awk -v from=$((ended - 400 - play_ms)) -v to=$((ended - 400)) '$1 >= from && $1 <= to { print $2 }' "$times" | median > "$out/$2.$3.refmedian"
      [ -s "$out/$2.$3.refmedian" ] && jq -c --argjson m "$(cat "$out/$2.$3.refmedian")" \
        '.frameWorkWholeRunMs = .frameWorkMedianMs | .frameWorkMedianMs = $m' "$out/$2.$3.reference.all.json" > "$result" && return 0
    fi
    sleep 1
  done
  echo "no result for $2 slice $3 after 4 tries" >&2
  return 1
}

median() { sort -g | awk '{ v[NR] = $1 } END { if (NR) print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

echo "load before: $(uptime)"
echo "mode: $mode"
triangles=
for arg in "$@"; do
  dir=${arg%%=*}; label=$(label_of "$arg")
  run_game "$dir" "$label" 0
  [ -n "$triangles" ] || triangles=$(jq -r '.playTrianglesPerFrame // 8200 | floor' "$out/$label.0.json")
done
builds=("$@") reversed=()
for ((i = $# - 1; i >= 0; i--)); do reversed+=("${builds[i]}"); done
for ((s = 1; s <= slices; s++)); do
  # The builds' order is flipped every slice too: the one run first in a slice is not always the same.
  if ((s % 2 == 1)); then order=("${builds[@]}"); else order=("${reversed[@]}"); fi
  for arg in "${order[@]}"; do
    dir=${arg%%=*}; label=$(label_of "$arg")
    if [ "$mode" = together ]; then
      run_together "$dir" "$label" "$s"
    elif ((s % 2 == 1)); then
      run_game "$dir" "$label" "$s"
      run_reference "$dir" "$label" "$s"
    else
      run_reference "$dir" "$label" "$s"
      run_game "$dir" "$label" "$s"
    fi
    g=$(jq .playFrameWorkMedianMs "$out/$label.$s.json"); f=$(jq .frameWorkMedianMs "$out/$label.$s.reference.json")
    line=$(printf 'slice %2d %-10s game %7.3f ms  reference %7.3f ms  ratio %6.3f  calls %6s  load %s' "$s" "$label" "$g" "$f" \
      "$(awk -v g="$g" -v f="$f" 'BEGIN { printf "%.3f", g / f }')" "$(jq -r '.playDrawCallsPerFrame // "?"' "$out/$label.$s.json")" \
      "$(cut -d' ' -f1 /proc/loadavg)")
    echo "$line"; echo "$line" >> "$out/slices.txt"
  done
done
echo "load after: $(uptime)"
# Lowest, lower quartile, upper quartile and highest, as "min q1-q3 max".
spread() { sort -g | awk '{ v[NR] = $1 } END { q1 = v[int((NR + 3) / 4)]; q3 = v[int((3 * NR + 3) / 4)]; printf "%.3f %.3f-%.3f %.3f", v[1], q1, q3, v[NR] }'; }
echo
echo "triangles in the reference: $triangles; slices: $slices"
printf '%-10s %9s %9s %7s %-27s %8s %9s %10s %10s %8s\n' build game_ms ref_ms ratio 'ratio min q1-q3 max' calls triangles game_MB ref_MB vs_first
first=
for arg in "$@"; do
  label=$(label_of "$arg"); [ -n "$first" ] || first=$label
  game=() ref=() ratio=() calls=() tris=() gmem=() rmem=() rel=()
  for ((s = 1; s <= slices; s++)); do
    g=$(jq .playFrameWorkMedianMs "$out/$label.$s.json"); f=$(jq .frameWorkMedianMs "$out/$label.$s.reference.json")
    g1=$(jq .playFrameWorkMedianMs "$out/$first.$s.json")
    game+=("$g"); ref+=("$f"); ratio+=("$(awk -v g="$g" -v f="$f" 'BEGIN { printf "%.3f", g / f }')")
    rel+=("$(awk -v g="$g" -v f="$g1" 'BEGIN { printf "%.3f", g / f }')")
    calls+=("$(jq -r '.playDrawCallsPerFrame // 0' "$out/$label.$s.json")")
    tris+=("$(jq -r '.playTrianglesPerFrame // 0' "$out/$label.$s.json")")
    gmem+=("$(jq '.peakWorkingSetBytes / 1048576' "$out/$label.$s.json")")
    rmem+=("$(jq '.peakWorkingSetBytes / 1048576' "$out/$label.$s.reference.json")")
  done
  printf '%-10s %9.3f %9.3f %7.3f %-27s %8.1f %9.0f %10.1f %10.1f %8.3f\n' "$label" \
    "$(printf '%s\n' "${game[@]}" | median)" "$(printf '%s\n' "${ref[@]}" | median)" "$(printf '%s\n' "${ratio[@]}" | median)" \
    "$(printf '%s\n' "${ratio[@]}" | spread)" \
    "$(printf '%s\n' "${calls[@]}" | median)" "$(printf '%s\n' "${tris[@]}" | median)" \
    "$(printf '%s\n' "${gmem[@]}" | median)" "$(printf '%s\n' "${rmem[@]}" | median)" "$(printf '%s\n' "${rel[@]}" | median)"
done
