#!/usr/bin/env bash
# Installs Loftwick for the current user; no root needed. Run it from the unpacked release folder:
#
#   ./install.sh
#
# What it puts where (XDG_DATA_HOME defaults to ~/.local/share):
#   the program   $XDG_DATA_HOME/loftwick-app/
#   a launcher    ~/.local/bin/loftwick
#   a menu entry  $XDG_DATA_HOME/applications/loftwick.desktop
#   icons         $XDG_DATA_HOME/icons/hicolor/NxN/apps/loftwick.png
#
# Every file and folder it makes outside the program folder is listed in the program folder's
# install-manifest.txt, and $XDG_DATA_HOME/loftwick-app/uninstall.sh removes exactly those. The player's
# saved games and settings ($XDG_DATA_HOME/loftwick) are the game's own and stay unless uninstall is given
# --purge. Installing again replaces the previous install (saved games kept).
# started with sh: carry on under bash, which the rest is written for
if [ -z "${BASH_VERSION:-}" ]; then exec bash "$0" "$@"; fi
set -euo pipefail

here="$(cd "$(dirname "$0")" && pwd)"

usage() {
  echo "usage: $0 [--help]"
  echo "Installs Loftwick for $(id -un 2>/dev/null || echo 'this user') under ~/.local (no root needed)."
}
for a in "$@"; do
  case "$a" in
    -h|--help) usage; exit 0 ;;
    *) echo "install.sh: unknown option '$a'" >&2; usage >&2; exit 2 ;;
  esac
done

if [ "$(id -u)" = 0 ] && [ -z "${LOFTWICK_INSTALL_AS_ROOT:-}" ]; then
  echo "install.sh installs for one user and needs no root; run it as that user." >&2
  echo "(Set LOFTWICK_INSTALL_AS_ROOT=1 to install into root's own home anyway.)" >&2
  exit 2
fi
if [ -z "${HOME:-}" ] || [ "${HOME#/}" = "$HOME" ]; then
  echo "install.sh: HOME must be set to an absolute path." >&2
  exit 2
fi
if [ ! -x "$here/program/Loftwick" ] || [ ! -d "$here/program/content" ]; then
  echo "install.sh: $here/program does not hold the game; run the install.sh of an unpacked release." >&2
  exit 2
fi

# The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored, as the game itself does.
data_home="${XDG_DATA_HOME:-}"
case "$data_home" in /*) ;; *) data_home="$HOME/.local/share" ;; esac
app="$data_home/loftwick-app"
bin_dir="$HOME/.local/bin"
launcher="$bin_dir/loftwick"
entry_dir="$data_home/applications"
entry="$entry_dir/loftwick.desktop"
icon_root="$data_home/icons/hicolor"
version="$(cat "$here/VERSION" 2>/dev/null || echo unknown)"

for p in "$app" "$launcher" "$entry" "$icon_root"; do
  case "$p" in
    *$'\n'*|*'"'*|*'\'*|*'`'*|*'$'*|*'%'*)
      echo "install.sh: the path '$p' holds a character a menu entry cannot carry (newline, quote, backslash, \$, \` or %)." >&2
      exit 2 ;;
  esac
done

# A previous install goes first, by its own manifest; the saved games stay.
if [ -x "$app/uninstall.sh" ]; then
  echo "Replacing the installed Loftwick $(cat "$app/VERSION" 2>/dev/null || echo '(unknown version)')."
  "$app/uninstall.sh" --quiet
fi
if [ -e "$app" ]; then
  echo "install.sh: $app exists but holds no install of Loftwick; move it away first." >&2
  exit 2
fi

manifest_lines=()
record() { manifest_lines+=("$1 $2"); }

# Makes a folder and any missing parents, recording each one made so uninstall can take away exactly those.
make_dir() {
  local d="$1" missing=() i
  while [ ! -d "$d" ]; do missing+=("$d"); d="$(dirname "$d")"; done
  for ((i = ${#missing[@]} - 1; i >= 0; i--)); do
    mkdir "${missing[i]}"
    record d "${missing[i]}"
  done
}

# Writes a file from stdin, refusing to take over one that is not ours.
put_file() {
  local target="$1" mode="$2"
  if [ -e "$target" ] || [ -L "$target" ]; then
    echo "install.sh: $target exists and was not made by this installer; leaving it and stopping." >&2
    exit 1
  fi
  make_dir "$(dirname "$target")"
  cat >"$target"
  chmod "$mode" "$target"
  record f "$target"
}

failed=1
cleanup() {
  if [ "$failed" = 1 ]; then
    # undo a half-done install: files first, then the folders this run made, deepest first
    local i line
    rm -rf "$app"
    for ((i = ${#manifest_lines[@]} - 1; i >= 0; i--)); do
      line="${manifest_lines[i]}"
      case "$line" in
        f\ *) rm -f "${line#f }" ;;
        d\ *) rmdir "${line#d }" 2>/dev/null || true ;;
      esac
    done
    echo "install.sh: the install did not finish; what it had written was taken away." >&2
  fi
}
trap cleanup EXIT

make_dir "$(dirname "$app")"
cp -R "$here/program" "$app"
cp "$here/uninstall.sh" "$app/uninstall.sh"
chmod 755 "$app/uninstall.sh" "$app/Loftwick"
printf '%s\n' "$version" >"$app/VERSION"

put_file "$launcher" 755 <<EOF
#!/bin/sh
# Starts Loftwick $version, installed by its install.sh (remove with $app/uninstall.sh).
exec "$app/Loftwick" "\$@"
EOF

for png in "$here"/icons/*/apps/loftwick.png; do
  size_dir="$(basename "$(dirname "$(dirname "$png")")")"
  put_file "$icon_root/$size_dir/apps/loftwick.png" 644 <"$png"
done

put_file "$entry" 644 <<EOF
[Desktop Entry]
Type=Application
Version=1.4
Name=Loftwick
GenericName=Puzzle Game
Comment=Pop same-coloured blocks and bring the dragons down to the floor
Exec="$launcher"
TryExec=$launcher
Icon=loftwick
Terminal=false
Categories=Game;LogicGame;
Keywords=puzzle;blocks;dragons;physics;
StartupWMClass=Loftwick
EOF

printf '%s\n' "${manifest_lines[@]}" >"$app/install-manifest.txt"
failed=0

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
