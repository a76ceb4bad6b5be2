#!/usr/bin/env bash
# Checks deploy/lorvanta-server.service with systemd-analyze verify, without a running systemd (a container, CI):
# verify reads the unit against a root folder holding the system's own units and a stand-in for the server executable,
# since it checks that ExecStart names an executable file. Any complaint fails, not only errors.
set -euo pipefail
cd "$(dirname "$0")"
root=$(mktemp -d /tmp/lorvanta-unit-XXXXXX)
trap 'rm -rf "$root"' EXIT
executable=$(sed -n 's/^ExecStart=\([^ ]*\).*/\1/p' lorvanta-server.service)
mkdir -p "$root$(dirname "$executable")" "$root/etc/systemd/system" "$root/usr/lib/systemd"
printf '#!/bin/sh\n' >"$root$executable"
chmod +x "$root$executable"
cp -r /usr/lib/systemd/system "$root/usr/lib/systemd/"
cp lorvanta-server.service "$root/etc/systemd/system/"
complaints=$(systemd-analyze verify --root="$root" --man=no /etc/systemd/system/lorvanta-server.service 2>&1) || {
  echo "$complaints"
  exit 1
}
if [ -n "$complaints" ]; then
  echo "$complaints"
  exit 1
fi
echo "deploy/lorvanta-server.service: systemd-analyze verify passed"
