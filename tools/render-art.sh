#!/usr/bin/env bash
# Renders every SVG under assets/svg to a PNG of the same relative path under assets/Pictures,
# at the size written in the SVG's own width/height. Pass paths (relative to assets/svg) to
# render only those; with none, everything is rendered.
# Needs rsvg-convert (Debian: librsvg2-bin).
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
src="$root/assets/svg"
dst="$root/assets/Pictures"
command -v rsvg-convert >/dev/null || { echo "rsvg-convert is missing: apt-get install -y librsvg2-bin" >&2; exit 1; }
if [ "$#" -gt 0 ]; then files=("$@"); else mapfile -t files < <(cd "$src" && find . -name '*.svg' | sed 's|^\./||' | sort); fi
for rel in "${files[@]}"; do
  rel="${rel#assets/svg/}"
  out="$dst/${rel%.svg}.png"
  mkdir -p "$(dirname "$out")"
  rsvg-convert "$src/$rel" -o "$out"
  echo "rendered $rel"
done
