#!/usr/bin/env bash
# Installs Loftwick. Run it from the unpacked release folder:
#
#   ./install.sh                        for you alone, no root needed (the usual way)
#   sudo PREFIX=/usr/local ./install.sh for everyone on this machine
#   PREFIX=/usr DESTDIR=/tmp/stage ./install.sh
#                                       lays the files out under a staging folder for a package (no manifest,
#                                       no uninstall.sh: the package manager removes what it installed);
#                                       BINDIR puts the launcher elsewhere than $PREFIX/bin (/usr/games)
#
# Where it puts things (XDG_DATA_HOME defaults to ~/.local/share):
#                 for you alone (no PREFIX)                  with PREFIX
#   the program   $XDG_DATA_HOME/loftwick-app/                $PREFIX/lib/loftwick/
#   a launcher    ~/.local/bin/loftwick                       $PREFIX/bin/loftwick ($BINDIR/loftwick)
#   menu entry, icons and AppStream metainfo
#                 $XDG_DATA_HOME/{applications,icons,metainfo}         $PREFIX/share/{...}
#   man page      ~/.local/share/man/man6/loftwick.6.gz       $PREFIX/share/man/man6/loftwick.6.gz
#
# Every file and folder it makes outside the program folder is listed in the program folder's
# install-manifest.txt, with the player's data and state folders, and the program folder's uninstall.sh removes
# exactly those. Saved games and settings ($XDG_DATA_HOME/loftwick) are the game's own and stay unless uninstall
# is given --purge. Installing again replaces the previous install (saved games kept).
# started with sh: carry on under bash, which the rest is written for
if [ -z "${BASH_VERSION:-}" ]; then exec bash "$0" "$@"; fi
set -euo pipefail

here="$(cd "$(dirname "$0")" && pwd)"
app_id=io.github.loftwick.Loftwick

usage() {
  echo "usage: [PREFIX=DIR] [DESTDIR=DIR] $0 [--help]"
  echo "Installs Loftwick for $(id -un 2>/dev/null || echo 'this user') under ~/.local (no root needed), or under PREFIX for everyone."
}
for a in "$@"; do
  case "$a" in
    -h|--help) usage; exit 0 ;;
    *) echo "install.sh: unknown option '$a'" >&2; usage >&2; exit 2 ;;
  esac
done

prefix="${PREFIX:-}"
destdir="${DESTDIR:-}"
for v in "$prefix" "$destdir" "${BINDIR:-}"; do
  case "$v" in
    ''|/*) ;;
    *) echo "install.sh: PREFIX, DESTDIR and BINDIR must be absolute paths, not '$v'." >&2; exit 2 ;;
  esac
done
prefix="${prefix%/}"
destdir="${destdir%/}"

if [ -z "$prefix" ] && [ -z "$destdir" ] && [ "$(id -u)" = 0 ] && [ -z "${LOFTWICK_INSTALL_AS_ROOT:-}" ]; then
  echo "install.sh installs for one user and needs no root; run it as that user." >&2
  echo "(For everyone on the machine: PREFIX=/usr/local $0. Set LOFTWICK_INSTALL_AS_ROOT=1 to install into root's own home anyway.)" >&2
  exit 2
fi
if [ -z "$prefix" ] && { [ -z "${HOME:-}" ] || [ "${HOME#/}" = "$HOME" ]; }; then
  echo "install.sh: HOME must be set to an absolute path." >&2
  exit 2
fi
if [ ! -x "$here/program/Loftwick" ] || [ ! -d "$here/program/content" ]; then
  echo "install.sh: $here/program does not hold the game; run the install.sh of an unpacked release." >&2
  exit 2
fi
# a copy damaged on the way (a partial download or unpack) is caught before anything is written
if [ -f "$here/SHA256SUMS" ] && command -v sha256sum >/dev/null 2>&1; then
  if ! bad="$(cd "$here" && sha256sum --quiet --strict -c SHA256SUMS 2>&1)"; then
    echo "install.sh: this copy of the release is damaged; unpack the archive again." >&2
    echo "$bad" | head -n 5 >&2
    exit 2
  fi
fi

# The XDG rules say a relative XDG_* value is invalid and must be ignored, as the game itself does.
xdg_dir() { case "$1" in /*) echo "$1" ;; *) echo "$2" ;; esac; }
if [ -z "$prefix" ]; then
  share="$(xdg_dir "${XDG_DATA_HOME:-}" "$HOME/.local/share")"
  app="$share/loftwick-app"
  bin_dir="$HOME/.local/bin"
  # the player's own folders, which uninstall --purge deletes: the ones the game uses in this environment
  data_dir="$share/loftwick"
  state_dir="$(xdg_dir "${XDG_STATE_HOME:-}" "$HOME/.local/state")/loftwick"
else
  share="$prefix/share"
  app="$prefix/lib/loftwick"
  bin_dir="${BINDIR:-$prefix/bin}"
  data_dir=""
  state_dir=""
fi
launcher="$bin_dir/loftwick"
entry="$share/applications/$app_id.desktop"
icon_root="$share/icons/hicolor"
metainfo="$share/metainfo/$app_id.metainfo.xml"
# man finds a page by the launcher's folder (~/.local/bin -> ~/.local/share/man), whatever XDG_DATA_HOME says
if [ -z "$prefix" ]; then man_root="$HOME/.local/share/man"; else man_root="$share/man"; fi
manpage="$man_root/man6/loftwick.6.gz"
version="$(cat "$here/VERSION" 2>/dev/null || echo unknown)"

for p in "$app" "$launcher" "$entry" "$icon_root"; do
  case "$p" in
    *$'\n'*|*'"'*|*'\'*|*'`'*|*'$'*|*'%'*)
      echo "install.sh: the path '$p' holds a character a menu entry cannot carry (newline, quote, backslash, \$, \` or %)." >&2
      exit 2 ;;
  esac
done

manifest_lines=()
record() {
  local l
  for l in "${manifest_lines[@]}"; do if [ "$l" = "$1 $2" ]; then return 0; fi; done
  manifest_lines+=("$1 $2")
}

# A previous install goes first, by its own manifest; the saved games stay. The folders it made and that are
# still there (another program's files, or the saved games, live in them) stay in the new manifest, so a
# later uninstall still takes them away once they are empty.
if [ -z "$destdir" ] && [ -x "$app/uninstall.sh" ]; then
  echo "Replacing the installed Loftwick $(cat "$app/VERSION" 2>/dev/null || echo '(unknown version)')."
  old_dirs=()
  if [ -f "$app/install-manifest.txt" ]; then
    while IFS= read -r line || [ -n "$line" ]; do
      case "$line" in d\ /*) old_dirs+=("${line#d }") ;; esac
    done <"$app/install-manifest.txt"
  fi
  "$app/uninstall.sh" --quiet
  for d in "${old_dirs[@]}"; do if [ -d "$d" ]; then record d "$d"; fi; done
fi
# Folders an earlier install made that its uninstall had to leave (the saved games were in them): ours again.
if [ -n "$data_dir" ] && [ -f "$data_dir/.install-folders" ]; then
  while IFS= read -r d || [ -n "$d" ]; do
    case "$d" in /*) if [ -d "$d" ]; then record d "$d"; fi ;; esac
  done <"$data_dir/.install-folders"
  rm -f "$data_dir/.install-folders"
fi
if [ -e "$destdir$app" ]; then
  echo "install.sh: $destdir$app exists but holds no install of Loftwick; move it away first." >&2
  exit 2
fi

# Makes a folder and any missing parents, recording each one made so uninstall can take away exactly those.
make_dir() {
  local d="$1" missing=() i
  while [ ! -d "$destdir$d" ]; do missing+=("$d"); d="$(dirname "$d")"; done
  for ((i = ${#missing[@]} - 1; i >= 0; i--)); do
    mkdir "$destdir${missing[i]}"
    record d "${missing[i]}"
  done
}

# Writes a file from stdin, refusing to take over one that is not ours.
put_file() {
  local target="$1" mode="$2"
  if [ -e "$destdir$target" ] || [ -L "$destdir$target" ]; then
    echo "install.sh: $destdir$target exists and was not made by this installer; leaving it and stopping." >&2
    exit 1
  fi
  make_dir "$(dirname "$target")"
  cat >"$destdir$target"
  chmod "$mode" "$destdir$target"
  record f "$target"
}

failed=1
cleanup() {
  if [ "$failed" = 1 ]; then
    # undo a half-done install: files first, then the folders this run made, deepest first
    local i line
    rm -rf "$destdir$app"
    for ((i = ${#manifest_lines[@]} - 1; i >= 0; i--)); do
      line="${manifest_lines[i]}"
      case "$line" in
        f\ *) rm -f "$destdir${line#f }" ;;
        d\ *) rmdir "$destdir${line#d }" 2>/dev/null || true ;;
      esac
    done
    echo "install.sh: the install did not finish; what it had written was taken away." >&2
  fi
}
trap cleanup EXIT

make_dir "$(dirname "$app")"
cp -R "$here/program" "$destdir$app"
chmod -R u+rwX,go+rX,go-w "$destdir$app"
chmod 755 "$destdir$app/Loftwick"
# libraries are loaded, not run
find "$destdir$app" -maxdepth 1 -name '*.so' -exec chmod 644 {} +
if [ -z "$destdir" ]; then
  cp "$here/uninstall.sh" "$app/uninstall.sh"
  chmod 755 "$app/uninstall.sh"
  printf '%s\n' "$version" >"$app/VERSION"
fi

put_file "$launcher" 755 <<EOF
#!/bin/sh
# Starts Loftwick $version, installed in $app.
exec "$app/Loftwick" "\$@"
EOF

for png in "$here"/icons/*/apps/"$app_id".png "$here/icons/scalable/apps/$app_id.svg"; do
  size_dir="$(basename "$(dirname "$(dirname "$png")")")"
  put_file "$icon_root/$size_dir/apps/$(basename "$png")" 644 <"$png"
done

# the entry starts the launcher by its full path: ~/.local/bin need not be on the desktop's PATH
# (fed through < <(...), not a pipe: put_file must record in this shell, not in a pipeline's subshell)
put_file "$entry" 644 < <(sed -e "s|^Exec=.*|Exec=\"$launcher\"|" -e "s|^TryExec=.*|TryExec=$launcher|" "$here/share/$app_id.desktop")
put_file "$metainfo" 644 <"$here/share/$app_id.metainfo.xml"
put_file "$manpage" 644 < <(gzip -9nc "$here/share/loftwick.6")

if [ -z "$destdir" ]; then
  if [ -z "$prefix" ]; then record scope user; else record scope everyone; fi
  if [ -n "$data_dir" ]; then record data "$data_dir"; fi
  if [ -n "$state_dir" ]; then record state "$state_dir"; fi
  printf '%s\n' "${manifest_lines[@]}" >"$app/install-manifest.txt"
fi
failed=0

if [ -n "$destdir" ]; then
  echo "Loftwick $version laid out under $destdir${prefix:-/}."
  exit 0
fi
echo "Loftwick $version installed in $app."
echo "Start it from the desktop's menu (Games), or run: $launcher"
case ":$PATH:" in
  *":$bin_dir:"*) ;;
  *) echo "Note: $bin_dir is not on your PATH; the menu entry works anyway." ;;
esac
# The window needs OpenGL and X libraries, and .NET needs ICU; name any the system lacks.
if command -v ldconfig >/dev/null 2>&1; then
  missing=()
  for lib in libGL.so.1 libX11.so.6 libXrandr.so.2 libXi.so.6 libXcursor.so.1 libXinerama.so.1; do
    ldconfig -p 2>/dev/null | grep -q "$lib" || missing+=("$lib")
  done
  ldconfig -p 2>/dev/null | grep -q 'libicuuc\.so' || missing+=("libicu (ICU)")
  if [ ${#missing[@]} -gt 0 ]; then
    echo "Note: this system lacks ${missing[*]}; see README.txt for the packages to install."
  fi
fi
echo "Uninstall with: $app/uninstall.sh   (add --purge to delete saved games too)"
