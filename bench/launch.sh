#!/usr/bin/env bash
# Measures the window's launch and memory, side by side in one run: the time from the launch to the first title
# frame (secondsToTitle) and the peak working set of a session (peakWorkingSetBytes).
#
#   bench/launch.sh [-r ROUNDS] [-s SECONDS] [-e SEED] [-o DIR] [-c] [-t] BUILD_DIR[=LABEL] ...
#
# BUILD_DIR holds a built game: AvenueRunner.dll (src/AvenueRunner/bin/Release/net10.0, or a copy of an older build)
# or the native AvenueRunner executable of the Linux package. Each round runs every build once under its own Xvfb at
# 1280x720 (autoplay, sound off, the frame rate capped as a player has it, SECONDS of game time, the same seed, a fresh
# data folder) and prints its figures; the table gives the medians over the rounds. Every build keeps its generated
# assets in a cache folder of its own under DIR, filled by one launch before the rounds (a player's second launch
# onwards); -c empties it before every launch instead (a first launch). -t puts each launch's timeline (the hidden
# --launch-timeline marks) beside its report. The load is printed before and after.
set -euo pipefail

rounds=3 seconds=40 seed=7 out=${TMPDIR:-/tmp}/launch cold=0 timeline=0
while getopts "r:s:e:o:ct" opt; do
  case $opt in
    r) rounds=$OPTARG ;; s) seconds=$OPTARG ;; e) seed=$OPTARG ;; o) out=$OPTARG ;; c) cold=1 ;; t) timeline=1 ;;
    *) sed -n '2,14p' "$0"; exit 2 ;;
  esac
done
shift $((OPTIND - 1))
[ $# -ge 1 ] || { sed -n '2,14p' "$0"; exit 2; }
mkdir -p "$out"
screen="-screen 0 1280x720x24"

label_of() { local arg=$1; local label=${arg#*=}; [ "$label" = "$arg" ] && label=$(basename "${arg%%=*}"); echo "$label"; }
program_of() {
  local dir=$1
  if [ -f "$dir/AvenueRunner.dll" ]; then echo "dotnet $dir/AvenueRunner.dll"; else echo "$dir/AvenueRunner"; fi
}

# has_cache DIR: whether that build keeps generated assets (older builds had no cache, and no launch timeline).
has_cache() { $(program_of "$1") --help 2>/dev/null | grep -q -- --cache-dir; }

# launch DIR LABEL REPORT SECONDS: one session under a private Xvfb, retried when the server fails to start (on a busy
# machine another one now and then takes the display number first) or the session ends before its title.
launch() {
  local dir=$1 label=$2 report=$3 secs=$4 data
  local cache=$out/cache.$label extra=()
  [ "$cold" = 1 ] && rm -rf "$cache"
  if has_cache "$dir"; then
    extra+=(--cache-dir "$cache")
    [ "$timeline" = 1 ] && extra+=(--launch-timeline)
  fi
  for try in 1 2 3 4; do
    data=$(mktemp -d "$out/data.XXXXXX")
    rm -f "$report"
    # shellcheck disable=SC2046
    xvfb-run -a -s "$screen" $(program_of "$dir") --autoplay --mute --seconds "$secs" --seed "$seed" \
      --data-dir "$data" --report "$report" "${extra[@]}" >/dev/null 2>&1 || true
    rm -rf "$data"
    # A launch that never reached the title (its X server went away at the start, say) is tried again too.
    [ -s "$report" ] && [ "$(jq .secondsToTitle "$report")" != null ] && return 0
    sleep 1
  done
  echo "no report from $label after 4 tries" >&2
  return 1
}

if [ "$cold" = 0 ]; then
  for arg in "$@"; do
    label=$(label_of "$arg")
    rm -rf "$out/cache.$label"
    launch "${arg%%=*}" "$label" "$out/$label.fill.json" 4
  done
fi

echo "load before: $(uptime)"
for ((r = 1; r <= rounds; r++)); do
  for arg in "$@"; do
    label=$(label_of "$arg")
    report=$out/$label.$r.json
    launch "${arg%%=*}" "$label" "$report" "$seconds"
    printf 'round %d %-12s secondsToTitle %6.3f  peakWorkingSet %6.1f MB  managed heap %5.1f MB  cache hits %s\n' "$r" "$label" \
      "$(jq .secondsToTitle "$report")" "$(jq '.peakWorkingSetBytes / 1048576' "$report")" \
      "$(jq '(.gcHeapBytes // 0) / 1048576' "$report")" "$(jq -r '.assetCacheHits // "-"' "$report")"
  done
done
echo "load after: $(uptime)"

median() { sort -g | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
echo
printf '%-12s %15s %20s\n' build secondsToTitle peakWorkingSetMB
for arg in "$@"; do
  label=$(label_of "$arg")
  title=() peak=()
  for ((r = 1; r <= rounds; r++)); do
    title+=("$(jq .secondsToTitle "$out/$label.$r.json")")
    peak+=("$(jq '.peakWorkingSetBytes / 1048576' "$out/$label.$r.json")")
  done
  printf '%-12s %15.3f %20.1f\n' "$label" "$(printf '%s\n' "${title[@]}" | median)" "$(printf '%s\n' "${peak[@]}" | median)"
done
