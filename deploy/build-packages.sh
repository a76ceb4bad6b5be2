#!/usr/bin/env bash
# Builds Lorvanta's installable packages from the release publish (dotnet publish -c Release -r RID):
#   lorvanta_VERSION_amd64.deb          the game, with the lorvanta command (/usr/games), a menu entry, the icon and a manual page
#   lorvanta-server_VERSION_amd64.deb   the leaderboard server, its systemd unit, a system user, /etc/lorvanta/server.json
#   lorvanta-VERSION-win-x64.zip, lorvanta-VERSION-osx-x64.tar.gz, lorvanta-VERSION-osx-arm64.tar.gz   the game elsewhere
#     (Lorvanta.exe; Lorvanta.app)
# each with the licences of what it carries.
#
# usage: deploy/build-packages.sh [--debs] [--archives] [--out DIR]
#   --debs, --archives   build only those (both when neither is given)
#   --out DIR            where the packages go (artifacts/packages of the checkout)
#
# Needs the .NET SDK and, for the Debian packages, dpkg-dev, help2man and jq (Debian's own tools; .ci/run installs
# them). The inputs are found by name, wherever the projects keep them: the projects' files, the card art's licence
# beside the jester (joker.png), the flags' COPYRIGHT, the icon's lorvanta.svg and its PNGs.
set -euo pipefail
umask 022
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/.." && pwd)
out=$root/artifacts/packages
debs=false
archives=false
while (($#)); do
  case "$1" in
    --debs) debs=true ;;
    --archives) archives=true ;;
    --out) out=$(mkdir -p "$2" && cd "$2" && pwd); shift ;;
    *) echo "usage: $0 [--debs] [--archives] [--out DIR]" >&2; exit 2 ;;
  esac
  shift
done
if ! $debs && ! $archives; then debs=true; archives=true; fi

work=$(mktemp -d /tmp/lorvanta-packages-XXXXXX)
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

fail() { echo "build-packages: $*" >&2; exit 1; }

# The one file or folder of the sources that matches, outside build output; fails on none or several.
find_one() {
  local kind=$1 name=$2 found
  found=$(find "$root/src" "$root/resources" -name bin -prune -o -name obj -prune -o -type "$kind" -name "$name" -print 2>/dev/null | grep -v '/Lorvanta.CardArt/' || true)
  [ -n "$found" ] || fail "no $name in src/ or resources/"
  [ "$(printf '%s\n' "$found" | wc -l)" = 1 ] || fail "several $name: $found"
  printf '%s\n' "$found"
}

desktop_project=$(find_one f Lorvanta.Desktop.csproj)
server_project=$(find_one f Lorvanta.Server.csproj)
jester=$(find_one f joker.png)
card_art=$(dirname "$jester")
flags_copyright=$(find "$root/src" "$root/resources" -name bin -prune -o -name obj -prune -o -type f -ipath '*/flags/COPYRIGHT' -print | head -n 1)
icon_svg=$(find_one f lorvanta.svg)
icon_dir=$(dirname "$icon_svg")
for licence in COPYING COPYING.LESSER README; do
  [ -f "$card_art/$licence" ] || fail "the card art in $card_art has no $licence"
done
[ -n "$flags_copyright" ] || fail "no Flags/COPYRIGHT in src/ or resources/"

version=$(dotnet msbuild "$desktop_project" -getProperty:Version -nologo)
[ -n "$version" ] || fail "the game's version cannot be read"

# Publishes a project for a runtime into the work folder and prints where.
publish() {
  local project=$1 rid=$2 name=$3 folder=$work/publish/$3-$2
  echo "publishing $name for $rid" >&2
  dotnet publish "$project" -c Release -r "$rid" -o "$folder" -nologo -v quiet >&2
  printf '%s\n' "$folder"
}

# The runtime pack's notices of the third-party code inside a self-contained build (pack: Microsoft.NETCore.App or
# Microsoft.AspNetCore.App), found through the record of the project's last restore, the publish for that runtime.
runtime_notices() {
  local project=$1 pack=$2 rid=$3 assets cache pack_version file
  assets=$(dirname "$project")/obj/project.assets.json
  cache=$(jq -r '.packageFolders | keys[0]' "$assets")
  pack_version=$(jq -r --arg name "$pack.Runtime.$rid" \
    '[.project.frameworks[].downloadDependencies[]? | select(.name == $name) | .version][0] // empty' "$assets" | tr -d '[] ' | cut -d, -f1)
  [ -n "$pack_version" ] || fail "the restore of $project records no $pack.Runtime.$rid"
  file=$(find "$cache/$(printf '%s' "$pack.Runtime.$rid" | tr '[:upper:]' '[:lower:]')/$pack_version" -maxdepth 1 -iname 'THIRD-PARTY-NOTICES.TXT' | head -n 1)
  [ -n "$file" ] || fail "no third-party notices in the $pack.Runtime.$rid $pack_version pack"
  printf '%s\n' "$file"
}

# The licences every build of the game carries, into a folder: the card art's texts, the flags' notes, the runtime's notices.
game_licences() {
  local folder=$1 rid=$2
  install -d "$folder/card-art" "$folder/flags"
  install -m 644 "$card_art/COPYING" "$card_art/COPYING.LESSER" "$card_art/README" "$folder/card-art/"
  install -m 644 "$flags_copyright" "$folder/flags/COPYRIGHT"
  local notices
  notices=$(runtime_notices "$desktop_project" Microsoft.NETCore.App "$rid") || exit 1
  install -m 644 "$notices" "$folder/dotnet-THIRD-PARTY-NOTICES.txt"
}

# The DEP-5 copyright file of a package, with the Expat text put in.
copyright_file() {
  local template=$1 target=$2
  awk -v expat="$here/debian/licence-expat" '
    $0 == "@EXPAT@" { while ((getline line < expat) > 0) print line; next }
    { print }' "$template" >"$target"
  chmod 644 "$target"
}

# The package's version from its changelog, which must be of the game's version.
debian_version() {
  local changelog=$1 stated
  stated=$(dpkg-parsechangelog -l "$changelog" -S Version)
  [ "${stated%-*}" = "$version" ] || fail "$changelog is at $stated, the build at $version: add an entry"
  printf '%s\n' "$stated"
}

# The control file, md5sums and the .deb of a staged package tree.
finish_deb() {
  local tree=$1 template=$2 binary=$3 deb_version=$4 name
  name=$(basename "$tree")
  local shlibs
  shlibs=$(cd "$work" && mkdir -p debian && printf 'Source: lorvanta\n\nPackage: %s\nArchitecture: amd64\n' "$name" >debian/control &&
    dpkg-shlibdeps -O "$tree/$binary" 2>/dev/null | sed -n 's/^shlibs:Depends=//p')
  [ -n "$shlibs" ] || fail "dpkg-shlibdeps found no libraries for $binary"
  local size
  size=$(du -sk --exclude=DEBIAN "$tree" | cut -f1)
  sed -e "s/@VERSION@/$deb_version/" -e "s/@INSTALLED_SIZE@/$size/" -e "s/@SHLIBS@/$shlibs/" "$template" >"$tree/DEBIAN/control"
  (cd "$tree" && find . -path ./DEBIAN -prune -o -type f -printf '%P\0' | sort -z | xargs -0 md5sum) >"$tree/DEBIAN/md5sums"
  chmod 644 "$tree/DEBIAN/control" "$tree/DEBIAN/md5sums"
  dpkg-deb --root-owner-group -Zxz --threads-max=0 --build "$tree" "$out/${name}_${deb_version}_amd64.deb" >/dev/null
  echo "$out/${name}_${deb_version}_amd64.deb"
}

build_game_deb() {
  local published=$1 tree=$work/deb/lorvanta deb_version
  deb_version=$(debian_version "$here/debian/lorvanta/changelog")
  install -d "$tree/DEBIAN" "$tree/usr/lib/lorvanta" "$tree/usr/games" "$tree/usr/share/applications" \
    "$tree/usr/share/man/man6" "$tree/usr/share/doc/lorvanta" "$tree/usr/share/lintian/overrides"
  install -m 755 "$published/Lorvanta.Desktop" "$tree/usr/lib/lorvanta/"
  install -m 644 "$published/lorvanta.settings.json" "$tree/usr/lib/lorvanta/"
  # A game's command is in /usr/games (on every user's PATH in Debian). The runtime finds the settings beside the
  # executable itself, whatever link started it.
  ln -s ../lib/lorvanta/Lorvanta.Desktop "$tree/usr/games/lorvanta"
  install -m 644 "$here/debian/lorvanta/lorvanta.desktop" "$tree/usr/share/applications/"
  # What software centres show of the game.
  install -D -m 644 "$here/debian/lorvanta/lorvanta.metainfo.xml" "$tree/usr/share/metainfo/games.kestrelwick.lorvanta.metainfo.xml"
  local png size
  for png in "$icon_dir"/lorvanta-*.png; do
    size=$(basename "$png" .png); size=${size#lorvanta-}
    install -D -m 644 "$png" "$tree/usr/share/icons/hicolor/${size}x${size}/apps/lorvanta.png"
  done
  install -D -m 644 "$icon_svg" "$tree/usr/share/icons/hicolor/scalable/apps/lorvanta.svg"

  # The manual page, from --help and --version, under the command's own name; the usage's extra lines become
  # the "or:" lines by which help2man knows a synopsis.
  install -d "$work/man"
  printf '#!/bin/sh\n"%s" "$@" | sed -e "s/Lorvanta\\.Desktop/lorvanta/g" -e "s/^usage: /Usage: /" -e "s/^       lorvanta /  or:  lorvanta /"\n' \
    "$tree/usr/lib/lorvanta/Lorvanta.Desktop" >"$work/man/lorvanta"
  chmod 755 "$work/man/lorvanta"
  help2man --no-info --section=6 --name="video poker with a wild joker and a double-up gamble" --include="$here/debian/lorvanta/lorvanta.h2m" \
    --version-string="$version" "$work/man/lorvanta" >"$work/man/lorvanta.6"
  gzip -9n <"$work/man/lorvanta.6" >"$tree/usr/share/man/man6/lorvanta.6.gz"

  game_licences "$tree/usr/share/doc/lorvanta" linux-x64
  copyright_file "$here/debian/lorvanta/copyright" "$tree/usr/share/doc/lorvanta/copyright"
  gzip -9n <"$here/debian/lorvanta/changelog" >"$tree/usr/share/doc/lorvanta/changelog.Debian.gz"
  install -m 644 "$here/debian/lorvanta/lintian-overrides" "$tree/usr/share/lintian/overrides/lorvanta"
  finish_deb "$tree" "$here/debian/lorvanta/control" usr/lib/lorvanta/Lorvanta.Desktop "$deb_version"
}

build_server_deb() {
  local published=$1 tree=$work/deb/lorvanta-server deb_version
  deb_version=$(debian_version "$here/debian/lorvanta-server/changelog")
  install -d "$tree/DEBIAN" "$tree/usr/lib/lorvanta-server" "$tree/etc/lorvanta" "$tree/lib/systemd/system" \
    "$tree/usr/share/doc/lorvanta-server" "$tree/usr/share/lintian/overrides"
  local file
  for file in "$published"/*; do
    case "$(basename "$file")" in
      *.pdb | appsettings.json) ;;
      Lorvanta.Server) install -m 755 "$file" "$tree/usr/lib/lorvanta-server/" ;;
      *) install -m 644 "$file" "$tree/usr/lib/lorvanta-server/" ;;
    esac
  done
  # The server reads appsettings.json beside itself; the operator's copy is the conffile in /etc, with the data folder
  # the unit's StateDirectory makes.
  jq '.Leaderboard.DataFolder = "/var/lib/lorvanta"' "$published/appsettings.json" >"$tree/etc/lorvanta/server.json"
  chmod 644 "$tree/etc/lorvanta/server.json"
  ln -s /etc/lorvanta/server.json "$tree/usr/lib/lorvanta-server/appsettings.json"
  install -m 644 "$here/lorvanta-server.service" "$tree/lib/systemd/system/"

  install -d "$tree/usr/share/doc/lorvanta-server/flags"
  install -m 644 "$flags_copyright" "$tree/usr/share/doc/lorvanta-server/flags/COPYRIGHT"
  local notices pack
  for pack in dotnet:Microsoft.NETCore.App aspnetcore:Microsoft.AspNetCore.App; do
    notices=$(runtime_notices "$server_project" "${pack#*:}" linux-x64) || exit 1
    install -m 644 "$notices" "$tree/usr/share/doc/lorvanta-server/${pack%%:*}-THIRD-PARTY-NOTICES.txt"
  done
  install -m 644 "$here/debian/lorvanta-server/README.Debian" "$tree/usr/share/doc/lorvanta-server/"
  copyright_file "$here/debian/lorvanta-server/copyright" "$tree/usr/share/doc/lorvanta-server/copyright"
  gzip -9n <"$here/debian/lorvanta-server/changelog" >"$tree/usr/share/doc/lorvanta-server/changelog.Debian.gz"
  install -m 644 "$here/debian/lorvanta-server/lintian-overrides" "$tree/usr/share/lintian/overrides/lorvanta-server"
  install -m 644 "$here/debian/lorvanta-server/conffiles" "$tree/DEBIAN/"
  install -m 755 "$here/debian/lorvanta-server/postinst" "$here/debian/lorvanta-server/prerm" "$here/debian/lorvanta-server/postrm" "$tree/DEBIAN/"
  finish_deb "$tree" "$here/debian/lorvanta-server/control" usr/lib/lorvanta-server/Lorvanta.Server "$deb_version"
}

# A macOS icon file of the icon's PNGs: "icns" and its length, then for each size its type, length and PNG.
icns_file() {
  local target=$1 body=$work/icns.body type size length
  : >"$body"
  for type_size in icp4:16 icp5:32 icp6:64 ic07:128 ic08:256; do
    type=${type_size%:*} size=${type_size#*:}
    length=$(( $(stat -c %s "$icon_dir/lorvanta-$size.png") + 8 ))
    { printf '%s' "$type"; big_endian32 "$length"; cat "$icon_dir/lorvanta-$size.png"; } >>"$body"
  done
  { printf 'icns'; big_endian32 $(( $(stat -c %s "$body") + 8 )); cat "$body"; } >"$target"
}

big_endian32() {
  local value=$1
  printf "$(printf '\\x%02x\\x%02x\\x%02x\\x%02x' $(( (value >> 24) & 255 )) $(( (value >> 16) & 255 )) $(( (value >> 8) & 255 )) $(( value & 255 )))"
}

# The game for Windows or macOS: a folder lorvanta-VERSION-RID with the game (Lorvanta.exe and its settings; on
# macOS Lorvanta.app), a README and the licences.
build_archive() {
  local rid=$1 published name folder
  published=$(publish "$desktop_project" "$rid" game) || exit 1
  name=lorvanta-$version-$rid
  folder=$work/archive/$name
  install -d "$folder"
  case "$rid" in
    win-*)
      install -m 755 "$published/Lorvanta.Desktop.exe" "$folder/Lorvanta.exe"
      install -m 644 "$published/lorvanta.settings.json" "$folder/"
      install -m 644 "$here/archives/README-win-x64.txt" "$folder/README.txt"
      ;;
    osx-*)
      local app=$folder/Lorvanta.app/Contents arch=Intel
      [ "$rid" = osx-arm64 ] && arch="Apple silicon"
      install -d "$app/MacOS" "$app/Resources"
      install -m 755 "$published/Lorvanta.Desktop" "$app/MacOS/Lorvanta"
      install -m 644 "$published/lorvanta.settings.json" "$app/MacOS/"
      sed "s/@VERSION@/$version/" "$here/archives/Info.plist" >"$app/Info.plist"
      icns_file "$app/Resources/lorvanta.icns"
      sed "s/@ARCH@/$arch/" "$here/archives/README-osx.txt" >"$folder/README.txt"
      ;;
  esac
  game_licences "$folder/licences" "$rid"
  copyright_file "$here/debian/lorvanta/copyright" "$folder/licences/copyright"
  # The copyright file points at Debian's copy of the Apache licence; other systems get the text itself.
  install -m 644 /usr/share/common-licenses/Apache-2.0 "$folder/licences/Apache-2.0.txt"
  case "$rid" in
    win-*) (cd "$work/archive" && rm -f "$out/$name.zip" && zip -qr9 "$out/$name.zip" "$name") && echo "$out/$name.zip" ;;
    *) tar -C "$work/archive" --owner=0 --group=0 -czf "$out/$name.tar.gz" "$name" && echo "$out/$name.tar.gz" ;;
  esac
}

if $debs; then
  for tool in dpkg-deb dpkg-shlibdeps dpkg-parsechangelog help2man jq; do
    command -v "$tool" >/dev/null || fail "$tool is missing (apt-get install dpkg-dev help2man jq)"
  done
  # The files' times and the manual page's date are the changelog's, so that the same sources make the same packages.
  SOURCE_DATE_EPOCH=$(dpkg-parsechangelog -l "$here/debian/lorvanta/changelog" -S Timestamp)
  export SOURCE_DATE_EPOCH
  game_publish=$(publish "$desktop_project" linux-x64 game)
  build_game_deb "$game_publish"
  server_publish=$(publish "$server_project" linux-x64 server)
  build_server_deb "$server_publish"
fi
if $archives; then
  for tool in zip jq; do
    command -v "$tool" >/dev/null || fail "$tool is missing (apt-get install zip jq)"
  done
  for rid in win-x64 osx-x64 osx-arm64; do
    build_archive "$rid"
  done
fi
