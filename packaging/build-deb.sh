#!/usr/bin/env bash
# Builds the Debian package from a release archive (the self-contained one build-release.sh writes):
#
#   packaging/build-deb.sh dist/loftwick-VERSION-linux-x64.tar.gz [OUT_DIR]   -> OUT_DIR/loftwick_VERSION_amd64.deb
#
# The archive's own install.sh lays the files out (PREFIX=/usr, into a staging folder): the program in
# /usr/lib/loftwick, the launcher /usr/games/loftwick (where Debian keeps games), the menu entry, icons,
# AppStream metainfo and man page under /usr/share. dpkg owns them, so the package carries no install manifest and no uninstall.sh. Time stamps are
# SOURCE_DATE_EPOCH (default: the archive's own), so the package is reproducible like the archive.
set -euo pipefail

archive="${1:-}"
if [ -z "$archive" ] || [ ! -f "$archive" ]; then
  echo "usage: $0 RELEASE_ARCHIVE [OUT_DIR]" >&2
  exit 2
fi
archive="$(cd "$(dirname "$archive")" && pwd)/$(basename "$archive")"
out="${2:-$(dirname "$archive")}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"
command -v dpkg-deb >/dev/null 2>&1 || { echo "build-deb.sh: dpkg-deb is not installed (apt-get install dpkg)." >&2; exit 1; }

work="$(mktemp -d "$out/.deb-XXXXXX")"
trap 'rm -rf "$work"' EXIT
tar -xzf "$archive" -C "$work"
release="$(find "$work" -mindepth 1 -maxdepth 1 -type d | head -n 1)"
[ -x "$release/install.sh" ] || { echo "build-deb.sh: $archive holds no install.sh." >&2; exit 2; }
if [ -f "$release/program/Loftwick.dll" ]; then
  echo "build-deb.sh: $archive is framework-dependent; the package is built from the self-contained archive." >&2
  exit 2
fi
version="$(cat "$release/VERSION")"
epoch="${SOURCE_DATE_EPOCH:-$(stat -c %Y "$release/VERSION")}"
export SOURCE_DATE_EPOCH="$epoch"
date_r="$(LC_ALL=C date -u -R -d "@$epoch")"

root="$work/root"
mkdir -p "$root"
PREFIX=/usr BINDIR=/usr/games DESTDIR="$root" "$release/install.sh" >/dev/null
# the native libraries ship with their symbols; the package carries them stripped, as Debian asks
for so in "$root"/usr/lib/loftwick/*.so; do strip --strip-unneeded --remove-section=.comment --remove-section=.note "$so"; done
mkdir -p "$root/usr/share/lintian/overrides"
cat >"$root/usr/share/lintian/overrides/loftwick" <<EOF
# The self-contained .NET runtime links its own zlib into the program; it cannot use the system's.
loftwick: embedded-library zlib [usr/lib/loftwick/Loftwick]
EOF

doc="$root/usr/share/doc/loftwick"
mkdir -p "$doc"
cat >"$doc/copyright" <<EOF
Format: https://www.debian.org/doc/packaging-manuals/copyright-format/1.0/
Upstream-Name: Loftwick
Source: https://github.com/loftwick/loftwick

Files: *
Copyright: $(date -u -d "@$epoch" +%Y) The Loftwick developers
License: LicenseRef-proprietary
 All rights reserved: no licence to copy, change or share Loftwick has been granted yet.
 The program bundles the .NET runtime and the libraries named in
 /usr/lib/loftwick/Loftwick.deps.json, each under its own licence.
EOF
cat <<EOF | gzip -9n >"$doc/changelog.gz"
loftwick ($version) unstable; urgency=medium

  * Loftwick $version. What changed is in the release notes of
    /usr/share/metainfo/io.github.loftwick.Loftwick.metainfo.xml.

 -- The Loftwick developers <loftwick@users.noreply.github.com>  $date_r
EOF

mkdir -p "$root/DEBIAN"
installed_size="$(du -sk --apparent-size "$root/usr" | cut -f1)"
cat >"$root/DEBIAN/control" <<EOF
Package: loftwick
Version: $version
Architecture: amd64
Maintainer: The Loftwick developers <loftwick@users.noreply.github.com>
Installed-Size: $installed_size
Depends: libc6 (>= 2.31), libgcc-s1, libstdc++6, libicu72 | libicu74 | libicu76 | libicu77, libgl1, libx11-6, libxrandr2, libxi6, libxcursor1, libxinerama1
Recommends: libasound2 | libasound2t64, fontconfig, fonts-dejavu-core, fonts-droid-fallback, fonts-lexi-gulim, libssl3 | libssl3t64
Section: games
Priority: optional
Homepage: https://github.com/loftwick/loftwick
Description: casual 3D physics puzzle game: pop blocks, bring the dragons home
 Each level of Loftwick is a wall of coloured blocks with dragons resting on
 it. Tap a block: it and every block of the same colour joined to it pop, what
 rested on them falls, and a dragon that reaches the floor is saved.
 .
 Ten levels and two bonus levels, a daily level, a level editor, hints and
 undo, an online score board, and nine languages. Plays with the mouse, the
 keyboard alone or a gamepad.
EOF
(cd "$root" && find usr -type f -printf '%P\n' | LC_ALL=C sort | sed 's|^|usr/|' | xargs -d '\n' md5sum >DEBIAN/md5sums)
chmod 644 "$root/DEBIAN/control" "$root/DEBIAN/md5sums"
find "$root" -type d -exec chmod 755 {} +
find "$root" -exec touch -h -d "@$epoch" {} +

deb="$out/loftwick_${version}_amd64.deb"
dpkg-deb --root-owner-group -Zxz --build "$root" "$deb.tmp" >/dev/null
mv -f "$deb.tmp" "$deb"
echo "Wrote $deb ($(du -h "$deb" | cut -f1))."
