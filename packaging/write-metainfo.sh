#!/usr/bin/env bash
# Writes the AppStream metainfo: packaging/share/io.github.loftwick.Loftwick.metainfo.xml.in with its releases
# taken from CHANGELOG.md (each "## VERSION (YYYY-MM-DD)" section, newest first, as its release notes; an
# "## Unreleased" section is left out).
#
#   packaging/write-metainfo.sh [CHANGELOG] >io.github.loftwick.Loftwick.metainfo.xml
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
changelog="${1:-$root/CHANGELOG.md}"
template="$root/packaging/share/io.github.loftwick.Loftwick.metainfo.xml.in"

releases="$(awk '
  function esc(s) { gsub(/&/, "\\&amp;", s); gsub(/</, "\\&lt;", s); gsub(/>/, "\\&gt;", s); return s }
  # the Markdown a store would show raw: code marks, emphasis and links become plain text
  function plain(s,   out, t, k) {
    gsub(/`/, "", s); gsub(/\*\*/, "", s)
    out = ""
    while (match(s, /\[[^]]*\]\([^)]*\)/)) {
      t = substr(s, RSTART + 1, RLENGTH - 1); k = index(t, "](")
      out = out substr(s, 1, RSTART - 1) substr(t, 1, k - 1); s = substr(s, RSTART + RLENGTH)
    }
    return esc(out s)
  }
  function flush() {
    if (item != "") { print "          <li>" plain(item) "</li>"; item = "" }
    if (para != "") { print "        <p>" plain(para) "</p>"; para = "" }
  }
  function endlist() { flush(); if (inlist) { print "        </ul>"; inlist = 0 } }
  function endrelease() { if (open) { endlist(); print "      </description>"; print "    </release>"; open = 0 } }
  # changes not released yet are no release
  /^## Unreleased/ { endrelease(); next }
  /^## / {
    endrelease()
    if ($0 ~ /^## [0-9][^ ]* \([0-9][0-9][0-9][0-9]-[0-9][0-9]-[0-9][0-9]\)$/) {
      print "    <release version=\"" esc($2) "\" date=\"" substr($3, 2, 10) "\">"
      print "      <description>"
      open = 1
    } else {
      printf "write-metainfo.sh: a heading that is not \"## VERSION (YYYY-MM-DD)\": %s\n", $0 > "/dev/stderr"; bad = 1
    }
    next
  }
  !open { next }
  /^### / { endlist(); para = substr($0, 5); flush(); next }
  /^- / { flush(); if (!inlist) { print "        <ul>"; inlist = 1 } item = substr($0, 3); next }
  /^[ \t]*$/ { endlist(); next }
  /^  +/ && item != "" { sub(/^ +/, ""); item = item " " $0; next }
  { endlist(); sub(/^ +/, ""); para = (para == "" ? $0 : para " " $0) }
  END { endrelease(); if (bad) exit 1 }
' "$changelog")"
[ -n "$releases" ] || { echo "write-metainfo.sh: no release sections in $changelog." >&2; exit 1; }
while IFS= read -r line; do
  if [ "$line" = "@RELEASES@" ]; then printf '%s\n' "$releases"; else printf '%s\n' "$line"; fi
done <"$template"
