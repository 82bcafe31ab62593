#!/usr/bin/env bash
# Removes what install.sh put in place, and nothing else: the program folder, then the launcher, menu entry,
# icons, metainfo and man page listed in its install-manifest.txt, then the folders the install made (only
# when empty).
#
#   ~/.local/share/loftwick-app/uninstall.sh [--purge]
#
# The player's saved games and settings (~/.local/share/loftwick) and logs (~/.local/state/loftwick) stay,
# unless --purge is given: then the folders the manifest names are deleted, those of the environment the game
# was installed in, whatever XDG_DATA_HOME says now.
# started with sh: carry on under bash, which the rest is written for
if [ -z "${BASH_VERSION:-}" ]; then exec bash "$0" "$@"; fi
set -euo pipefail

purge=0
quiet=0
for a in "$@"; do
  case "$a" in
    --purge) purge=1 ;;
    --quiet) quiet=1 ;;
    -h|--help)
      echo "usage: $0 [--purge]"
      echo "Removes the installed Loftwick; --purge also deletes the saved games, settings and logs."
      exit 0 ;;
    *) echo "uninstall.sh: unknown option '$a'" >&2; exit 2 ;;
  esac
done
say() { [ "$quiet" = 1 ] || echo "$@"; }
install_folders_note=.install-folders

# Run from the installed program folder it names itself; run from an unpacked release it finds the
# per-user install.
self_dir="$(cd "$(dirname "$0")" && pwd)"
if [ -f "$self_dir/install-manifest.txt" ]; then
  app="$self_dir"
else
  if [ -z "${HOME:-}" ] || [ "${HOME#/}" = "$HOME" ]; then
    echo "uninstall.sh: HOME must be set to an absolute path." >&2
    exit 2
  fi
  data_home="${XDG_DATA_HOME:-}"
  case "$data_home" in /*) ;; *) data_home="$HOME/.local/share" ;; esac
  app="$data_home/loftwick-app"
fi
manifest="$app/install-manifest.txt"
if [ ! -f "$manifest" ]; then
  echo "uninstall.sh: no install of Loftwick found ($manifest is missing)." >&2
  exit 1
fi

files=()
dirs=()
scope=user
player_dirs=()
while IFS= read -r line || [ -n "$line" ]; do
  case "$line" in
    f\ /*) files+=("${line#f }") ;;
    d\ /*) dirs+=("${line#d }") ;;
    data\ /*) player_dirs+=("${line#data }") ;;
    state\ /*) player_dirs+=("${line#state }") ;;
    scope\ *) scope="${line#scope }" ;;
    '') ;;
    *) echo "uninstall.sh: skipping a manifest line it does not understand: $line" >&2 ;;
  esac
done <"$manifest"
# an install for everyone: each player's saved games are in their own home, not this one's
if [ "$scope" = everyone ] && [ "$purge" = 1 ]; then
  echo "uninstall.sh: this install was for everyone; each player's saved games stay in their own ~/.local/share/loftwick." >&2
fi
# an install made before the manifest named them: the folders of this environment
if [ "$scope" = user ] && [ ${#player_dirs[@]} = 0 ] && [ -n "${HOME:-}" ]; then
  data_home="${XDG_DATA_HOME:-}"
  case "$data_home" in /*) ;; *) data_home="$HOME/.local/share" ;; esac
  player_dirs+=("$data_home/loftwick")
fi

for f in "${files[@]}"; do rm -f -- "$f"; done
# The program folder is wholly the installer's; cd out of it first in case the caller stands inside.
cd /
rm -rf -- "$app"

kept=()
status=0
for d in "${player_dirs[@]}"; do
  [ -e "$d" ] || continue
  if [ "$purge" = 1 ]; then
    if rm -rf -- "$d" 2>/dev/null && [ ! -e "$d" ]; then
      say "Deleted $d (saved games, settings and logs)."
    else
      echo "uninstall.sh: $d could not be deleted completely." >&2
      status=1
    fi
  else
    kept+=("$d")
  fi
done

# Folders the install made, deepest first (a longer path before its parent), each only if nothing else lives
# in it now.
left=()
if [ ${#dirs[@]} -gt 0 ]; then
  while IFS= read -r d; do
    rmdir -- "$d" 2>/dev/null || left+=("$d")
  done < <(printf '%s\n' "${dirs[@]}" | awk '{ print length($0) "\t" $0 }' | LC_ALL=C sort -t "$(printf '\t')" -k1,1nr | cut -f2-)
fi
# Those the kept saved games hold up are noted beside them, so that the next install takes them over and its
# uninstall --purge still removes them.
if [ ${#kept[@]} -gt 0 ] && [ ${#left[@]} -gt 0 ] && [ -d "${kept[0]}" ]; then
  printf '%s\n' "${left[@]}" >"${kept[0]}/$install_folders_note" 2>/dev/null || true
fi

say "Loftwick uninstalled."
if [ ${#kept[@]} -gt 0 ]; then
  say "Kept ${kept[*]} (saved games, settings and logs; run with --purge to delete them too)."
fi
exit "$status"
