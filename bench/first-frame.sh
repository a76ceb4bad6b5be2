#!/usr/bin/env bash
# The time from launch to the first frame shown, of the game as a player starts it (the release build's
# executable, run directly) against a bare raylib window of the same size, each on its own virtual screen,
# taking turns RUNS times (default 15) after one warm-up run each. Both print "first frame" right after
# their first frame when LORVANTA_START_TRACE is set; the time is taken when that line arrives. Prints the
# median of each start step the game wrote to its debug log, both medians, and the median of the ratio
# within each pair of runs (next to each other in time, so a busy machine slows both alike). Needs xvfb.
# The game's runs share one data folder, as a player's starts do: the warm-up run leaves the record of the
# methods the start compiled (jit/start.jitprofile), which the timed runs compile ahead while their window opens.
# usage: bench/first-frame.sh [RUNS] [GAME_EXECUTABLE]
#   without GAME_EXECUTABLE it makes the linux-x64 release build (as README says) and runs that.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-15}
game=${2:-}
if [ -z "$game" ]; then
  dotnet publish src/Lorvanta.Desktop -c Release -r linux-x64 -v q >/dev/null
  game=src/Lorvanta.Desktop/bin/Release/net10.0/linux-x64/publish/Lorvanta.Desktop
fi
dotnet build -c Release -v q bench/Lorvanta.BareWindow >/dev/null
bare=bench/Lorvanta.BareWindow/bin/Release/net10.0/Lorvanta.BareWindow

. bench/screens.sh
data=$(mktemp -d)
trap 'kill $game_x $bare_x 2>/dev/null || true; rm -rf "$data"' EXIT
sleep 1

# Milliseconds from starting the program to its "first frame" line; the program is then closed with SIGTERM.
first_frame_ms() {
  local display=$1 line start end
  shift
  start=$EPOCHREALTIME
  coproc RUN { DISPLAY=$display LORVANTA_START_TRACE=1 exec "$@" 2>/dev/null; }
  local pid=$RUN_PID out=${RUN[0]}
  while IFS= read -r -t 30 -u "$out" line && [ "$line" != "first frame" ]; do :; done
  end=$EPOCHREALTIME
  kill "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  [ "$line" = "first frame" ] || { echo "no first frame from $1" >&2; exit 1; }
  awk -v s="$start" -v e="$end" 'BEGIN { printf "%.1f\n", (e - s) * 1000 }'
}

median() { sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

first_frame_ms "$game_display" "$game" --data-dir "$data" >/dev/null
first_frame_ms "$bare_display" "$bare" >/dev/null
: >"$data/game.ms"
: >"$data/bare.ms"
: >"$data/ratio"
: >"$data/lorvanta.log"
for _ in $(seq "$runs"); do
  game_ms=$(first_frame_ms "$game_display" "$game" --data-dir "$data")
  bare_ms=$(first_frame_ms "$bare_display" "$bare")
  echo "$game_ms" >>"$data/game.ms"
  echo "$bare_ms" >>"$data/bare.ms"
  awk -v g="$game_ms" -v b="$bare_ms" 'BEGIN { printf "%.3f\n", g / b }' >>"$data/ratio"
done

game_median=$(median <"$data/game.ms")
bare_median=$(median <"$data/bare.ms")
echo "game's start steps, median of $runs runs (ms):"
sed -n 's/^.* start: \(.*[^ ]\) \+\([0-9.]\+\) ms  (at .*/\1\t\2/p' "$data/lorvanta.log" >"$data/steps.tsv"
cut -f1 "$data/steps.tsv" | awk '!seen[$0]++' | while IFS= read -r step; do
  printf '  %-28s %7s\n' "$step" "$(awk -F'\t' -v s="$step" '$1 == s { print $2 }' "$data/steps.tsv" | median)"
done
printf 'first frame after launch, median of %d runs: game %s ms (%s..%s), bare window %s ms (%s..%s), ratio of medians %s, median ratio within a pair %s\n' "$runs" \
  "$game_median" "$(sort -n "$data/game.ms" | head -1)" "$(sort -n "$data/game.ms" | tail -1)" \
  "$bare_median" "$(sort -n "$data/bare.ms" | head -1)" "$(sort -n "$data/bare.ms" | tail -1)" \
  "$(awk -v g="$game_median" -v b="$bare_median" 'BEGIN { printf "%.2f", g / b }')" "$(median <"$data/ratio")"
