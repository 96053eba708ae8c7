#!/usr/bin/env bash
# Measures the window's in-play frame work against the reference scene, in short alternating slices.
#
#   bench/render-ratio.sh [-r SLICES] [-s SECONDS] [-f FRAMES] [-e SEED] [-o DIR] GAME_DIR[=LABEL] ...
#
# GAME_DIR is a folder holding a built AvenueRunner.dll (src/AvenueRunner/bin/Release/net10.0, or a copy of
# an older build, to compare before and after). The machine is shared and its load changes within seconds, so
# the game and the reference are not measured minutes apart: each of SLICES (default 10) slices runs, per build,
# the game (autoplay, uncapped, SECONDS of game time, default 9, about 5 s of it in play, the same seed) and
# the reference scene (FRAMES measured frames, default 1000, about as long) right after one another on one
# Xvfb at 1280x720, the order flipped every slice (game-reference, reference-game, ...) so a load that rises
# or falls weighs on both alike. The ratio is taken per slice; the table gives, per build, the medians over
# the slices of the game's playFrameWorkMedianMs, the reference's frame median and the per-slice ratio, the
# ratio's spread (lowest, quartiles, highest), the draw calls and triangles per frame in play and the peak
# working sets of both; with two builds or more, each build's game time against the first build's in the
# same slice (vs_first). The reference draws the triangle count the first build drew in play in slice 1.
# A GAME_DIR that holds its own RenderReference.dll (copied beside the game, with its .runtimeconfig.json and
# .deps.json) is measured against that one, so a build is held against a reference drawn with its own scene
# shader. The load is printed before and after; every slice's figures go to DIR/slices.txt.
set -euo pipefail

slices=10 seconds=9 frames=1000 seed=7 out=${TMPDIR:-/tmp}/render-ratio
while getopts "r:s:f:e:o:" opt; do
  case $opt in
    r) slices=$OPTARG ;; s) seconds=$OPTARG ;; f) frames=$OPTARG ;; e) seed=$OPTARG ;; o) out=$OPTARG ;;
    *) sed -n '2,21p' "$0"; exit 2 ;;
  esac
done
shift $((OPTIND - 1))
[ $# -ge 1 ] || { sed -n '2,21p' "$0"; exit 2; }

here=$(cd "$(dirname "$0")" && pwd)
reference=$here/RenderReference/bin/Release/net10.0/RenderReference.dll
[ -f "$reference" ] || dotnet build -c Release "$here/RenderReference" >/dev/null
mkdir -p "$out"
: > "$out/slices.txt"

# One private X server for the whole measurement, so no slice waits for a server to start between its halves.
xvfb_pid=
start_x() {
  local fd_file=$out/display
  rm -f "$fd_file"
  Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$fd_file" >/dev/null 2>&1 &
  xvfb_pid=$!
  for _ in $(seq 50); do [ -s "$fd_file" ] && break; sleep 0.1; done
  [ -s "$fd_file" ] || { echo "Xvfb did not start" >&2; exit 1; }
  export DISPLAY=:$(head -n1 "$fd_file")
}
stop_x() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null; wait "$xvfb_pid" 2>/dev/null || true; }
trap stop_x EXIT
start_x

# Runs "$@" until OUT holds a result: now and then a program dies before it draws on a busy machine.
until_result() {
  local out=$1; shift
  for try in 1 2 3 4; do
    rm -f "$out"
    "$@" || true
    [ -s "$out" ] && return 0
    if ! kill -0 "$xvfb_pid" 2>/dev/null; then start_x; fi
    sleep 1
  done
  echo "no result in $out after 4 tries: $*" >&2
  return 1
}

label_of() { local arg=$1 label=${1#*=}; [ "$label" = "$arg" ] && label=$(basename "${arg%%=*}"); echo "$label"; }

run_game() { # dir label slice
  local report=$out/$2.$3.json
  rm -rf "$out/data.$2.$3"
  until_result "$report" dotnet "$1/AvenueRunner.dll" --autoplay --uncapped --mute --seconds "$seconds" \
    --seed "$seed" --data-dir "$out/data.$2.$3" --cache-dir "$out/cache.$2" --report "$report" >/dev/null 2>&1
}
run_reference() { # dir label slice
  local ref=$reference result=$out/$2.$3.reference.json
  [ -f "$1/RenderReference.dll" ] && ref=$1/RenderReference.dll
  until_result "$result" sh -c 'dotnet "$1" --triangles "$2" --frames "$3" --warmup 200 > "$4" 2>/dev/null' \
    reference "$ref" "$triangles" "$frames" "$result"
}

echo "load before: $(uptime)"
triangles=
for ((s = 1; s <= slices; s++)); do
  for arg in "$@"; do
    dir=${arg%%=*}; label=$(label_of "$arg")
    if ((s % 2 == 1)); then
      run_game "$dir" "$label" "$s"
      [ -n "$triangles" ] || triangles=$(jq -r '.playTrianglesPerFrame // 8200 | floor' "$out/$label.$s.json")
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

median() { sort -g | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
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
