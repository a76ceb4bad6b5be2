# Sourced by the bench scripts: two virtual screens of the game's size, one for the game and one for the bare
# window, on free display numbers in $game_display and $bare_display; Xvfb's processes are $game_x and $bare_x.
free_display() { for n in $(seq "$1" $(($1 + 60))); do [ -e "/tmp/.X$n-lock" ] || { echo ":$n"; return; }; done; }
game_display=$(free_display 160)
Xvfb "$game_display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 & game_x=$!
bare_display=$(free_display 221)
Xvfb "$bare_display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 & bare_x=$!
