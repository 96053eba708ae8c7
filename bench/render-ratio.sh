#!/usr/bin/env bash
# Measures the window's in-play frame work against the reference scene, side by side in one run.
#
#   bench/render-ratio.sh [-r ROUNDS] [-s SECONDS] [-e SEED] [-o DIR] GAME_DIR[=LABEL] ...
#
# GAME_DIR is a folder holding a built AvenueRunner.dll (src/AvenueRunner/bin/Release/net10.0, or a copy of
# an older build, to compare before and after). Each round runs every game build once (autoplay, uncapped,
# SECONDS of game time, the same seed) and then the reference scene with the triangle count that build drew
# in play, each under its own Xvfb at 1280x720. The table gives, per build, the medians over the rounds of the
# game's playFrameWorkMedianMs, the reference's frame median, their ratio (taken per round), the draw calls
# and triangles per frame in play and the peak working sets of both. The load is printed before and after.
# A GAME_DIR that holds its own RenderReference.dll (copied beside the game) is measured against that one, so a
# build is held against a reference drawn with its own scene shader.
set -euo pipefail

rounds=3 seconds=40 seed=7 out=${TMPDIR:-/tmp}/render-ratio
while getopts "r:s:e:o:" opt; do
  case $opt in
    r) rounds=$OPTARG ;; s) seconds=$OPTARG ;; e) seed=$OPTARG ;; o) out=$OPTARG ;;
    *) sed -n '2,14p' "$0"; exit 2 ;;
  esac
done
shift $((OPTIND - 1))
[ $# -ge 1 ] || { sed -n '2,14p' "$0"; exit 2; }

here=$(cd "$(dirname "$0")" && pwd)
reference=$here/RenderReference/bin/Release/net10.0/RenderReference.dll
[ -f "$reference" ] || dotnet build -c Release "$here/RenderReference" >/dev/null
mkdir -p "$out"
screen="-screen 0 1280x720x24"

# Runs "$@" under a private Xvfb until OUT exists: on a busy machine a server now and then fails to start
# (another one took the display number) and the program dies before it draws.
in_x() {
  local out=$1; shift
  for try in 1 2 3 4; do
    rm -f "$out"
    xvfb-run -a -s "$screen" "$@" || true
    [ -s "$out" ] && return 0
    sleep 1
  done
  echo "no result in $out after 4 tries: $*" >&2
  return 1
}

echo "load before: $(uptime)"
for ((r = 1; r <= rounds; r++)); do
  for arg in "$@"; do
    dir=${arg%%=*}; label=${arg#*=}; [ "$label" = "$arg" ] && label=$(basename "$dir")
    report=$out/$label.$r.json
    rm -rf "$out/data.$label.$r"
    in_x "$report" dotnet "$dir/AvenueRunner.dll" --autoplay --uncapped --mute --seconds "$seconds" \
      --seed "$seed" --data-dir "$out/data.$label.$r" --report "$report" >/dev/null 2>&1
    ref=$reference; [ -f "$dir/RenderReference.dll" ] && ref=$dir/RenderReference.dll
    triangles=$(jq -r '.playTrianglesPerFrame // 8200 | floor' "$report")
    in_x "$out/$label.$r.reference.json" sh -c 'dotnet "$1" --triangles "$2" > "$3"' reference "$ref" "$triangles" "$out/$label.$r.reference.json"
    printf 'round %d %-10s game %7.3f ms  reference %7.3f ms  calls %6s  triangles %6s\n' "$r" "$label" \
      "$(jq .playFrameWorkMedianMs "$report")" "$(jq .frameWorkMedianMs "$out/$label.$r.reference.json")" \
      "$(jq -r '.playDrawCallsPerFrame // "?"' "$report")" "$triangles"
  done
done
echo "load after: $(uptime)"

median() { sort -g | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
echo
printf '%-10s %9s %9s %7s %8s %9s %10s %10s\n' build game_ms ref_ms ratio calls triangles game_MB ref_MB
for arg in "$@"; do
  dir=${arg%%=*}; label=${arg#*=}; [ "$label" = "$arg" ] && label=$(basename "$dir")
  game=() ref=() ratio=() calls=() tris=() gmem=() rmem=()
  for ((r = 1; r <= rounds; r++)); do
    g=$(jq .playFrameWorkMedianMs "$out/$label.$r.json"); f=$(jq .frameWorkMedianMs "$out/$label.$r.reference.json")
    game+=("$g"); ref+=("$f"); ratio+=("$(awk -v g="$g" -v f="$f" 'BEGIN { printf "%.3f", g / f }')")
    calls+=("$(jq -r '.playDrawCallsPerFrame // 0' "$out/$label.$r.json")")
    tris+=("$(jq -r '.playTrianglesPerFrame // 0' "$out/$label.$r.json")")
    gmem+=("$(jq '.peakWorkingSetBytes / 1048576' "$out/$label.$r.json")")
    rmem+=("$(jq '.peakWorkingSetBytes / 1048576' "$out/$label.$r.reference.json")")
  done
  printf '%-10s %9.3f %9.3f %7.3f %8.1f %9.0f %10.1f %10.1f\n' "$label" \
    "$(printf '%s\n' "${game[@]}" | median)" "$(printf '%s\n' "${ref[@]}" | median)" "$(printf '%s\n' "${ratio[@]}" | median)" \
    "$(printf '%s\n' "${calls[@]}" | median)" "$(printf '%s\n' "${tris[@]}" | median)" \
    "$(printf '%s\n' "${gmem[@]}" | median)" "$(printf '%s\n' "${rmem[@]}" | median)"
done
