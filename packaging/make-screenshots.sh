#!/usr/bin/env bash
# Makes the store screenshots the AppStream metainfo names (packaging/screenshots/home.png and level.png):
# the real program in its default 540 x 960 window, driven by a script as the window tests drive it, on a
# fresh data folder, in English.
#
#   packaging/make-screenshots.sh [PROGRAM]     (default: the Release build; needs xvfb-run without a display)
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
program="${1:-}"
if [ -z "$program" ]; then
  dotnet build "$root/src/Loftwick.Desktop" -c Release --nologo -v quiet
  program="$root/src/Loftwick.Desktop/bin/Release/net10.0/Loftwick"
fi
out="$root/packaging/screenshots"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"
cat >"$work/shots.txt" <<SCRIPT
wait 2
tap AcceptButton
wait 1
expect-scene Home
wait 1
screenshot $work/home.png
tap PlayButton
wait 0.5
expect-scene MainMenu
tap LevelBtn1
wait 1.5
expect-scene Level1
tap Block_0_1
wait 2
screenshot $work/level.png
SCRIPT
printf 'pcm.!default { type null }\n' >"$work/asound.conf"
run=("$program" --data-dir "$work/data" --script "$work/shots.txt")
if [ -z "${DISPLAY:-}" ]; then run=(xvfb-run -a -s "-screen 0 1280x1024x24" "${run[@]}"); fi
LANGUAGE=en LANG=C.UTF-8 LC_ALL=C.UTF-8 ALSA_CONFIG_PATH="$work/asound.conf" "${run[@]}"
cp "$work/home.png" "$work/level.png" "$out/"
echo "Wrote $out/home.png and $out/level.png."
