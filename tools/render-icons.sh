#!/usr/bin/env bash
# Renders the game's application icon from its own art (the hero's round badge,
# assets/svg/Fighters/Frog/Icon.svg) into packaging/icons: PNGs in the hicolor sizes for Linux,
# tavrik.ico for Windows and tavrik.icns for macOS. The results are committed, so a release build
# needs none of these tools.
# Needs rsvg-convert (librsvg2-bin), ImageMagick's convert and png2icns (icnsutils).
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
svg="$root/assets/svg/Fighters/Frog/Icon.svg"
out="$root/packaging/icons"
for tool in rsvg-convert convert png2icns; do
  command -v "$tool" >/dev/null || { echo "render-icons: $tool is missing: apt-get install -y librsvg2-bin imagemagick icnsutils" >&2; exit 1; }
done
mkdir -p "$out/hicolor"
for size in 16 22 24 32 48 64 96 128 256 512; do
  rsvg-convert -w "$size" -h "$size" "$svg" -o "$out/hicolor/$size.png"
done
convert "$out"/hicolor/{16,24,32,48,64,128,256}.png "$out/tavrik.ico"
# png2icns takes the sizes the format defines (16, 32, 48, 128, 256, 512).
png2icns "$out/tavrik.icns" "$out"/hicolor/{16,32,48,128,256,512}.png >/dev/null
echo "render-icons: wrote $(cd "$out" && find . -type f | sort | tr '\n' ' ')"
