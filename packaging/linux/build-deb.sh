#!/usr/bin/env bash
# Builds the game's Debian package: packaging/linux/build-deb.sh OUTDIR writes OUTDIR/veldra_VERSION_amd64.deb.
#
# The game is published as one native executable (no .NET needed on the player's machine) and installed under
# /usr/lib/veldra, with /usr/bin/veldra to start it, its menu entry, AppStream record and icons under /usr/share,
# and the build's settings (veldra.json) in /etc/veldra, where an upgrade keeps the administrator's changes.
# The icons are drawn by the game itself (veldra --write-icons). Needs the .NET SDK and dpkg-deb.
set -euo pipefail

if [ $# -ne 1 ]; then
  echo "usage: $0 OUTDIR" >&2
  exit 2
fi
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
mkdir -p "$1"
out=$(cd "$1" && pwd)

appid=org.veldra.Veldra
maintainer="${DEBFULLNAME:-The Veldra developers} <${DEBEMAIL:-veldra@example.org}>"

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

echo "build-deb: publishing the game for linux-x64"
dotnet publish "$root/src/Desktop" -c Release -r linux-x64 -o "$work/publish" -nologo -v quiet
game="$work/publish/veldra"
version=$("$game" --version | awk '{print $2}')
[ -n "$version" ] || { echo "build-deb: the game did not say its version" >&2; exit 1; }

pkg="$work/veldra_${version}_amd64"
install -d "$pkg/DEBIAN" "$pkg/usr/lib/veldra" "$pkg/usr/bin" "$pkg/etc/veldra" \
  "$pkg/usr/share/applications" "$pkg/usr/share/metainfo" "$pkg/usr/share/icons/hicolor"
install -m 755 "$game" "$pkg/usr/lib/veldra/veldra"
install -m 644 "$work/publish/libraylib.so" "$pkg/usr/lib/veldra/libraylib.so"
install -m 644 "$work/publish/veldra.json" "$pkg/etc/veldra/veldra.json"
# The game reads its settings beside its executable.
ln -s /etc/veldra/veldra.json "$pkg/usr/lib/veldra/veldra.json"
cat >"$pkg/usr/bin/veldra" <<'LAUNCHER'
#!/bin/sh
exec /usr/lib/veldra/veldra "$@"
LAUNCHER
chmod 755 "$pkg/usr/bin/veldra"

install -m 644 "$here/$appid.desktop" "$pkg/usr/share/applications/$appid.desktop"
install -m 644 "$here/$appid.metainfo.xml" "$pkg/usr/share/metainfo/$appid.metainfo.xml"
"$game" --write-icons "$pkg/usr/share/icons/hicolor"
find "$pkg/usr/share/icons" -type d -exec chmod 755 {} +
find "$pkg/usr/share/icons" -type f -exec chmod 644 {} +

if command -v appstreamcli >/dev/null 2>&1; then
  appstreamcli validate --no-net "$pkg/usr/share/metainfo/$appid.metainfo.xml" >/dev/null \
    || { appstreamcli validate --no-net "$pkg/usr/share/metainfo/$appid.metainfo.xml" >&2; exit 1; }
fi
if command -v desktop-file-validate >/dev/null 2>&1; then
  desktop-file-validate "$pkg/usr/share/applications/$appid.desktop"
fi

# What the executable loads at run time (it links only libc and libm; the rest is opened by name): OpenGL and
# the X11 libraries the window layer uses, ICU for the culture's formats, OpenSSL for https, fontconfig and a
# font for text. Sound (ALSA) and opening links (xdg-open) are optional: the game carries on without them.
cat >"$pkg/DEBIAN/control" <<CONTROL
Package: veldra
Version: $version
Architecture: amd64
Maintainer: $maintainer
Installed-Size: $(du -sk --exclude=DEBIAN "$pkg" | cut -f1)
Section: games
Priority: optional
Depends: libc6 (>= 2.35), libgl1, libx11-6, libxcursor1, libxext6, libxi6, libxinerama1, libxrandr2, libxrender1,
 libicu76 | libicu74 | libicu72 | libicu70, libssl3 | libssl3t64, fontconfig,
 fonts-dejavu-core | fonts-noto-core | fonts-liberation2 | fonts-freefont-ttf
Recommends: libgl1-mesa-dri, libasound2 | libasound2t64, xdg-utils
Description: chess on a table in 3D, against the computer or a friend
 Veldra is a chess game. The board stands on a table and is seen through a
 camera that turns round it, with a flat top view one click away. Play the
 computer at four strengths, play a friend on the same computer, or learn the
 game in sixteen lessons. Games continue from three save slots.
CONTROL
echo "/etc/veldra/veldra.json" >"$pkg/DEBIAN/conffiles"

deb="$out/veldra_${version}_amd64.deb"
dpkg-deb --build --root-owner-group -Zxz "$pkg" "$deb" >/dev/null
echo "build-deb: wrote $deb ($(du -h "$deb" | cut -f1))"
