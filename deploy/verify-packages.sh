#!/usr/bin/env bash
# Builds the two Debian packages and installs them on this machine as a player and an operator would, then checks
# what they installed, and removes and purges them again:
#   - lintian finds no error and no warning (deploy/debian/*/lintian-overrides says why each overridden tag is left);
#   - the game: `lorvanta --version` answers, the menu entry and the software centres' metainfo validate, and the
#     entry's Exec line opens the game's window under Xvfb, whose screenshot (artifacts/packages/installed-menu.png)
#     shows the menu;
#   - the server: the lorvanta user, its 0700 data folder and the conffile exist, nothing was started or enabled,
#     `systemd-analyze verify` accepts the installed unit, and the unit's command started by hand as the user with
#     the installed settings answers /health/ready;
#   - installing again keeps an edit of the settings; `dpkg -r` keeps the settings, data and user; `dpkg -P` leaves
#     none of the packages' files, the user, its group or /var/lib/lorvanta behind.
# It installs system packages, so it is for CI (as root, on a machine without them); it refuses where either
# package is already installed. Needs what .ci/run installs (dpkg-dev, help2man, jq, lintian, desktop-file-utils,
# appstream, xvfb, imagemagick, xdotool, curl, systemd).
#   usage: deploy/verify-packages.sh [--out DIR]   (the packages and the screenshot go to DIR, artifacts/packages)
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/.." && pwd)
out=$root/artifacts/packages
if [ "${1:-}" = --out ]; then out=$2; fi
mkdir -p "$out"
out=$(cd "$out" && pwd)

fail() { echo "verify-packages: $*" >&2; exit 1; }
step() { echo "verify-packages: $*"; }

[ "$(id -u)" = 0 ] || fail "run as root: it installs the packages"
# What dpkg knows of a package: "ii" installed, "rc" removed with its settings kept, nothing once purged.
known() { dpkg-query -W -f='${db:Status-Abbrev}' "$1" 2>/dev/null | grep -qv '^un' ; }
for package in lorvanta lorvanta-server; do
  known "$package" && fail "$package is installed already; purge it first (dpkg -P $package)"
done
getent passwd lorvanta >/dev/null && fail "a user lorvanta exists already"

work=$(mktemp -d /tmp/lorvanta-verify-XXXXXX)
pids=()
cleanup() {
  local pid
  for pid in "${pids[@]}"; do
    kill "$pid" 2>/dev/null || true
  done
  # A failed run still leaves the machine as it found it.
  dpkg -P lorvanta lorvanta-server >/dev/null 2>&1 || true
  rm -rf "$work"
}
trap cleanup EXIT

started=$SECONDS
bash "$here/build-packages.sh" --debs --out "$work/debs"
game_deb=$(ls "$work"/debs/lorvanta_*_amd64.deb)
server_deb=$(ls "$work"/debs/lorvanta-server_*_amd64.deb)
cp "$game_deb" "$server_deb" "$out/"
step "built in $((SECONDS - started)) s: $(basename "$game_deb") $(du -h "$game_deb" | cut -f1), $(basename "$server_deb") $(du -h "$server_deb" | cut -f1)"

lintian --fail-on error,warning "$game_deb" "$server_deb" || fail "lintian found errors or warnings (above)"
step "lintian: no errors or warnings"

# --- the game ---
dpkg -i "$game_deb" >/dev/null
version=$(dpkg-deb -f "$game_deb" Version)
# /usr/games is on a user's PATH in Debian, not always on root's.
answer=$(PATH=$PATH:/usr/games lorvanta --version)
[ "$answer" = "Lorvanta ${version%-*}" ] || fail "lorvanta --version said '$answer'"
step "lorvanta --version: $answer"
entry=/usr/share/applications/lorvanta.desktop
desktop-file-validate "$entry" || fail "$entry does not validate"
appstreamcli validate --no-net /usr/share/metainfo/games.kestrelwick.lorvanta.metainfo.xml >/dev/null || fail "the metainfo does not validate"
for size in 16 22 24 32 48 64 128 256; do
  icon=/usr/share/icons/hicolor/${size}x${size}/apps/lorvanta.png
  [ "$(identify -format '%wx%h' "$icon")" = "${size}x${size}" ] || fail "$icon is not ${size}x${size}"
done
[ -f /usr/share/icons/hicolor/scalable/apps/lorvanta.svg ] || fail "no scalable icon"
zcat /usr/share/man/man6/lorvanta.6.gz | grep -q '^\.TH LORVANTA' || fail "the manual page has no title"
for doc in copyright changelog.Debian.gz card-art/COPYING card-art/COPYING.LESSER card-art/README flags/COPYRIGHT; do
  [ -s "/usr/share/doc/lorvanta/$doc" ] || fail "/usr/share/doc/lorvanta/$doc is missing"
done

# The menu entry's command, as a desktop would run it, on a virtual screen.
exec_line=$(sed -n 's/^Exec=//p' "$entry")
display_number=99
while [ -e "/tmp/.X$display_number-lock" ] || [ -e "/tmp/.X11-unix/X$display_number" ]; do display_number=$((display_number + 1)); done
Xvfb ":$display_number" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
pids+=("$!")
for _ in $(seq 1 50); do [ -e "/tmp/.X11-unix/X$display_number" ] && break; sleep 0.1; done
mkdir -p "$work/player"
# shellcheck disable=SC2086 # the entry's Exec line is a command with its arguments
env DISPLAY=":$display_number" HOME="$work/player" XDG_DATA_HOME="$work/player/data" $exec_line >"$work/game.out" 2>&1 &
game_pid=$!
pids+=("$game_pid")
# The menu is up once the log says the first frame is drawn; the joker's walk starts a second later.
log=$work/player/data/lorvanta/lorvanta.log
for _ in $(seq 1 60); do
  grep -q "First frame drawn" "$log" 2>/dev/null && break
  kill -0 "$game_pid" 2>/dev/null || fail "the game ended at once: $(cat "$work/game.out")"
  sleep 0.5
done
grep -q "First frame drawn" "$log" 2>/dev/null || fail "the game drew no frame within 30 s: $(cat "$work/game.out")"
sleep 1
shot=$out/installed-menu.png
import -display ":$display_number" -window root "$shot"
# The menu fills the screen with its blue, the cards, the gold title and the red PLAY button: far from one colour.
read -r spread red blue < <(convert "$shot" -format '%[fx:standard_deviation] %[fx:mean.r] %[fx:mean.b]\n' info:)
awk -v s="$spread" -v r="$red" -v b="$blue" 'BEGIN { exit !(s > 0.08 && b > r) }' ||
  fail "the screenshot $shot does not look like the menu (spread $spread, red $red, blue $blue)"
kill -0 "$game_pid" 2>/dev/null || fail "the game ended while showing the menu"
kill -TERM "$game_pid"
wait "$game_pid" || fail "the game did not close cleanly on SIGTERM"
step "the menu entry's '$exec_line' showed the menu (spread $spread): $shot"

# --- the server ---
dpkg -i "$server_deb" >/dev/null
getent passwd lorvanta >/dev/null || fail "no user lorvanta"
[ "$(stat -c '%a %U %G' /var/lib/lorvanta)" = "700 lorvanta lorvanta" ] || fail "/var/lib/lorvanta is $(stat -c '%a %U %G' /var/lib/lorvanta)"
[ "$(stat -c '%a %U %G' /etc/lorvanta/server.json)" = "640 root lorvanta" ] || fail "/etc/lorvanta/server.json is $(stat -c '%a %U %G' /etc/lorvanta/server.json)"
dpkg-query -W -f='${Conffiles}\n' lorvanta-server | grep -q ' /etc/lorvanta/server.json ' || fail "server.json is no conffile"
unit=/lib/systemd/system/lorvanta-server.service
[ -f "$unit" ] || fail "no $unit"
[ ! -e /etc/systemd/system/multi-user.target.wants/lorvanta-server.service ] || fail "the install enabled the service"
pgrep -f '^/usr/lib/lorvanta-server/Lorvanta.Server' >/dev/null && fail "the install started a server"
complaints=$(systemd-analyze verify --man=no "$unit" 2>&1) || fail "systemd-analyze verify: $complaints"
[ -z "$complaints" ] || fail "systemd-analyze verify: $complaints"
step "installed: user lorvanta, /var/lib/lorvanta 0700, /etc/lorvanta/server.json conffile 0640, unit verified, nothing started"

# The unit's command, folder and environment, run by hand as its user (no systemd runs here), on a free port.
command_line=$(sed -n 's/^ExecStart=//p' "$unit")
folder=$(sed -n 's/^WorkingDirectory=//p' "$unit" | sed 's|%S|/var/lib|')
mapfile -t environment < <(sed -n 's/^Environment=//p' "$unit" | tr ' ' '\n')
port=$(( 20000 + RANDOM % 20000 ))
while (echo >"/dev/tcp/127.0.0.1/$port") 2>/dev/null; do port=$(( 20000 + RANDOM % 20000 )); done
# shellcheck disable=SC2086 # the unit's ExecStart is a command with its arguments
(cd "$folder" && exec setpriv --reuid=lorvanta --regid=lorvanta --init-groups -- env -i HOME=/var/lib/lorvanta PATH=/usr/bin:/bin "${environment[@]}" \
  $command_line --urls="http://127.0.0.1:$port") >"$work/server.out" 2>&1 &
server_pid=$!
pids+=("$server_pid")
ready=
for _ in $(seq 1 60); do
  ready=$(curl -s --max-time 2 "http://127.0.0.1:$port/health/ready" || true)
  [ "$ready" = Healthy ] && break
  kill -0 "$server_pid" 2>/dev/null || fail "the server ended: $(tail -n 20 "$work/server.out")"
  sleep 0.5
done
[ "$ready" = Healthy ] || fail "/health/ready answered '$ready': $(tail -n 20 "$work/server.out")"
kill -TERM "$server_pid"
wait "$server_pid" || fail "the server did not stop cleanly on SIGTERM: $(tail -n 20 "$work/server.out")"
owners=$(find /var/lib/lorvanta -mindepth 1 -maxdepth 1 ! -user lorvanta -printf '%P ')
[ -f /var/lib/lorvanta/leaderboard.db ] && [ -z "$owners" ] || fail "the data folder holds $(ls -A /var/lib/lorvanta) (not the user's: $owners)"
step "the unit's command as user lorvanta answered /health/ready: $ready; its board is in /var/lib/lorvanta"

# Installing again over it, as an upgrade does, keeps the operator's edit of the settings (without asking, the
# package's copy being the same), their owner and mode, the user and the board.
edited=$(jq '.Leaderboard.AccessLog = true' /etc/lorvanta/server.json)
printf '%s\n' "$edited" >/etc/lorvanta/server.json
dpkg -i "$server_deb" </dev/null >/dev/null
[ "$(jq '.Leaderboard.AccessLog' /etc/lorvanta/server.json)" = true ] || fail "installing again lost the edit of server.json"
[ "$(stat -c '%a %U %G' /etc/lorvanta/server.json)" = "640 root lorvanta" ] || fail "installing again left server.json $(stat -c '%a %U %G' /etc/lorvanta/server.json)"
[ -f /var/lib/lorvanta/leaderboard.db ] && getent passwd lorvanta >/dev/null || fail "installing again lost the board or the user"
step "installing again kept the edited settings, the user and the board"

# --- removing and purging ---
files() { dpkg-deb -c "$1" | awk '{ print substr($6, 2) }' | grep -v '/$'; }
dpkg -r lorvanta lorvanta-server >/dev/null
for file in $(files "$game_deb") $(files "$server_deb"); do
  [ "$file" = /etc/lorvanta/server.json ] && continue
  [ ! -e "$file" ] && [ ! -L "$file" ] || fail "dpkg -r left $file"
done
[ -f /etc/lorvanta/server.json ] && getent passwd lorvanta >/dev/null && [ -d /var/lib/lorvanta ] ||
  fail "dpkg -r should keep the settings, the user and the data"
known lorvanta && fail "dpkg -r left the game known to dpkg (it has no settings to keep)"
dpkg -P lorvanta-server >/dev/null
for file in $(files "$game_deb") $(files "$server_deb") /etc/lorvanta /var/lib/lorvanta /usr/lib/lorvanta /usr/lib/lorvanta-server /usr/share/doc/lorvanta /usr/share/doc/lorvanta-server; do
  [ ! -e "$file" ] && [ ! -L "$file" ] || fail "dpkg -P left $file"
done
! getent passwd lorvanta >/dev/null || fail "dpkg -P left the user lorvanta"
! getent group lorvanta >/dev/null || fail "dpkg -P left the group lorvanta"
[ -z "$(dpkg-statoverride --list /etc/lorvanta/server.json)" ] || fail "dpkg -P left the settings' owner override"
for package in lorvanta lorvanta-server; do
  ! known "$package" || fail "$package is still known to dpkg"
done
step "dpkg -r kept the settings, data and user; dpkg -P left nothing behind"
step "done in $((SECONDS - started)) s"
