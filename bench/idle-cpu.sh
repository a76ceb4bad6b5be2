#!/usr/bin/env bash
# The idle table's processor time against a bare raylib window drawing at 60 fps, side by side, each on
# its own virtual screen, over the same stretch of time (default 20 s), and the resident memory of both: the game's
# on the menu (before the table opens) and at the idle table, the bare window's at the end. Needs xvfb and xdotool.
# usage: bench/idle-cpu.sh [SECONDS]
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-20}
dotnet build -c Release -v q src/Lorvanta.Desktop >/dev/null
dotnet build -c Release -v q bench/Lorvanta.BareWindow >/dev/null

. bench/screens.sh
data=$(mktemp -d)
trap 'kill $game $bare $game_x $bare_x 2>/dev/null || true; rm -rf "$data"' EXIT
sleep 1

DISPLAY=$game_display dotnet src/Lorvanta.Desktop/bin/Release/net10.0/Lorvanta.Desktop.dll --data-dir "$data" >/dev/null 2>&1 & game=$!
DISPLAY=$bare_display dotnet bench/Lorvanta.BareWindow/bin/Release/net10.0/Lorvanta.BareWindow.dll >/dev/null 2>&1 & bare=$!
sleep 3
# Resident set of a process in MiB (VmRSS of /proc/PID/status).
rss() { awk '/^VmRSS:/ { printf "%.1f", $2 / 1024 }' "/proc/$1/status"; }
menu_rss=$(rss $game)
# Enter opens the table; the pointer rests on it, over no button.
DISPLAY=$game_display xdotool mousemove 640 580 key Return
sleep 3

# utime + stime of a process, in clock ticks (fields 14 and 15 of /proc/PID/stat).
ticks() { awk '{ print $14 + $15 }' "/proc/$1/stat"; }
game_before=$(ticks $game); bare_before=$(ticks $bare)
sleep "$seconds"
game_after=$(ticks $game); bare_after=$(ticks $bare)
table_rss=$(rss $game); bare_rss=$(rss $bare)
hz=$(getconf CLK_TCK)
awk -v g=$((game_after - game_before)) -v b=$((bare_after - bare_before)) -v hz="$hz" -v s="$seconds" 'BEGIN {
  printf "over %d s: idle table %.2f s of CPU (%.1f%%), bare 60 fps window %.2f s (%.1f%%), ratio %.3f\n",
    s, g / hz, 100 * g / hz / s, b / hz, 100 * b / hz / s, (b > 0 ? g / b : 0) }'
awk -v m="$menu_rss" -v t="$table_rss" -v b="$bare_rss" 'BEGIN {
  printf "resident: menu %.1f MiB (%.2f), idle table %.1f MiB (%.2f), bare window %.1f MiB\n", m, m / b, t, t / b, b }'
