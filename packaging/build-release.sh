#!/usr/bin/env bash
# Builds the player's release archive:
#
#   packaging/build-release.sh            -> dist/loftwick-VERSION-linux-x64.tar.gz
#
# The program is published self-contained for linux-x64 (no .NET needed on the player's machine) as one
# executable compiled ahead of time (ReadyToRun), with the native window and database libraries beside it (a single file that unpacks them at
# start would leave a copy under ~/.net that no uninstall knows of), and content/ next to it. The archive
# also holds the icons (painted by the game itself at 16 to 512 pixels, and a scalable one), the menu entry, the
# AppStream metainfo (its releases from CHANGELOG.md), the man page, install.sh, uninstall.sh, README.txt,
# CHANGELOG.md and SHA256SUMS of every file in it. The version is the <Version> of Directory.Build.props.
#
# The archive is reproducible: its names are sorted, every time stamp is the last commit's (SOURCE_DATE_EPOCH
# when set), owners are 0 and the build paths are mapped away, so two builds of one commit give the same bytes.
# dist/SHA256SUMS lists the release files of this version beside them.
#
# Options:
#   --framework-dependent   publish for an installed .NET runtime instead (smaller, quicker; the tests use it)
#   --configuration C       build configuration (default Release)
#   --no-build              with --framework-dependent: package the build already made in that configuration
#   --out DIR               where the archive goes (default dist/)
#   --deb                   also build the Debian package from the archive (packaging/build-deb.sh)
set -euo pipefail

root="$(cd "$(dirname "$0")/.." && pwd)"
mode=self-contained
configuration=Release
no_build=0
deb=0
out="$root/dist"

usage() { sed -n '2,/^set -euo/p' "$0" | sed '$d; s/^# \{0,1\}//'; }
while [ $# -gt 0 ]; do
  case "$1" in
    --framework-dependent) mode=framework-dependent ;;
    --configuration) [ $# -ge 2 ] || { echo "--configuration needs a value" >&2; exit 2; }; configuration="$2"; shift ;;
    --no-build) no_build=1 ;;
    --deb) deb=1 ;;
    --out) [ $# -ge 2 ] || { echo "--out needs a folder" >&2; exit 2; }; out="$2"; shift ;;
    -h|--help) usage; exit 0 ;;
    *) echo "build-release.sh: unknown option '$1'" >&2; usage >&2; exit 2 ;;
  esac
  shift
done
if [ "$no_build" = 1 ] && [ "$mode" != framework-dependent ]; then
  echo "build-release.sh: --no-build packages an existing build, which is framework-dependent; add --framework-dependent." >&2
  exit 2
fi

version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/Directory.Build.props" | head -n 1)"
if [ -z "$version" ]; then
  echo "build-release.sh: no <Version> in Directory.Build.props." >&2
  exit 1
fi
if [ "$deb" = 1 ] && [ "$mode" != self-contained ]; then
  echo "build-release.sh: the Debian package is built from the self-contained archive; drop --framework-dependent." >&2
  exit 2
fi
# every time stamp in the archive: the last commit's, so a rebuild of the same commit is byte for byte the same
if [ -z "${SOURCE_DATE_EPOCH:-}" ]; then
  SOURCE_DATE_EPOCH="$(git -C "$root" log -1 --format=%ct 2>/dev/null || stat -c %Y "$root/CHANGELOG.md")"
fi
export SOURCE_DATE_EPOCH
if [ "$mode" = self-contained ]; then name="loftwick-$version-linux-x64"; else name="loftwick-$version-framework-dependent"; fi

mkdir -p "$out"
out="$(cd "$out" && pwd)"
stage="$(mktemp -d "$out/.stage-XXXXXX")"
trap 'rm -rf "$stage"' EXIT
pkg="$stage/$name"
mkdir -p "$pkg"

publish=(dotnet publish "$root/src/Loftwick.Desktop/Loftwick.Desktop.csproj" -c "$configuration" -o "$pkg/program" --nologo -v quiet
  -p:DebugType=embedded -p:SatelliteResourceLanguages=en "-p:PathMap=$root=/build/loftwick")
if [ "$mode" = self-contained ]; then
  # compiled ahead: the start does not wait for the JIT (about a third off the time to the first frame)
  publish+=(-r linux-x64 --self-contained true -p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=false -p:PublishReadyToRun=true)
else
  publish+=(--no-self-contained)
  [ "$no_build" = 1 ] && publish+=(--no-build)
fi
echo "Publishing Loftwick $version ($mode, $configuration)..."
"${publish[@]}"

program="$pkg/program"
# What the standalone server needs but the game does not; the game starts its server in-process.
rm -f "$program"/Loftwick.Server "$program"/Loftwick.Server.runtimeconfig.json "$program"/Loftwick.Server.deps.json \
  "$program"/Loftwick.Server.staticwebassets.endpoints.json "$program"/appsettings.json
if [ "$mode" = framework-dependent ]; then
  # a portable build carries natives for every platform; the player's is linux-x64
  find "$program/runtimes" -mindepth 1 -maxdepth 1 -type d ! -name linux-x64 -exec rm -rf {} + 2>/dev/null || true
fi
[ -x "$program/Loftwick" ] || { echo "build-release.sh: the publish made no Loftwick executable." >&2; exit 1; }
[ -f "$program/content/settings.json" ] || { echo "build-release.sh: content/ is missing from the publish." >&2; exit 1; }

app_id=io.github.loftwick.Loftwick
"$program/Loftwick" --write-icons "$pkg/icons" >/dev/null
mkdir -p "$pkg/icons/scalable/apps" "$pkg/share"
cp "$root/packaging/share/$app_id.svg" "$pkg/icons/scalable/apps/"
cp "$root/packaging/share/$app_id.desktop" "$root/packaging/share/loftwick.6" "$pkg/share/"
"$root/packaging/write-metainfo.sh" "$root/CHANGELOG.md" >"$pkg/share/$app_id.metainfo.xml"
cp "$root/packaging/install.sh" "$root/packaging/uninstall.sh" "$pkg/"
cp "$root/packaging/README.txt" "$pkg/README.txt"
cp "$root/CHANGELOG.md" "$pkg/CHANGELOG.md"
printf '%s\n' "$version" >"$pkg/VERSION"
# the same modes whatever the builder's umask
chmod -R u+rwX,go+rX,go-w "$pkg"
chmod 755 "$pkg/install.sh" "$pkg/uninstall.sh"
(cd "$pkg" && find . -type f ! -name SHA256SUMS -printf '%P\n' | LC_ALL=C sort | xargs -d '\n' sha256sum >SHA256SUMS)

archive="$out/$name.tar.gz"
LC_ALL=C tar -C "$stage" --sort=name --format=gnu --mtime="@$SOURCE_DATE_EPOCH" --owner=0 --group=0 --numeric-owner \
  -cf - "$name" | gzip -9n >"$archive.tmp"
mv -f "$archive.tmp" "$archive"
echo "Wrote $archive ($(du -h "$archive" | cut -f1))."
if [ "$deb" = 1 ]; then "$root/packaging/build-deb.sh" "$archive" "$out"; fi
(cd "$out" && find . -maxdepth 1 -type f \( -name "loftwick-$version-*.tar.gz" -o -name "loftwick_${version}_*.deb" \) -printf '%P\n' \
  | LC_ALL=C sort | xargs -r -d '\n' sha256sum >SHA256SUMS)
echo "$archive"
