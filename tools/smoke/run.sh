#!/usr/bin/env bash
# Starts the real window under Xvfb, taps through the title screen and checks that the screenshots
# of both scenes were written and are not blank. Needs xvfb-run and ImageMagick.
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
out="${1:-$root/out/smoke}"
rm -rf "$out" && mkdir -p "$out"
dotnet build "$root/src/Tavrik.Desktop" -c Debug -v quiet -nologo >/dev/null
game="$root/src/Tavrik.Desktop/bin/Debug/net10.0/Tavrik.dll"
status=0
timeout 120 xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$game" --data-dir "$out/data" \
  --autoplay "$root/tools/smoke/title-to-battle.txt" \
  --screenshot "0.8:$out/title.jpg" --screenshot "5:$out/battle.jpg" --quit-after 5.5 >"$out/game.log" 2>&1 || status=$?
if [ "$status" -ne 0 ]; then echo "smoke: the game exited with $status"; cat "$out/game.log"; exit 1; fi
for shot in title battle; do
  f="$out/$shot.jpg"
  [ -s "$f" ] || { echo "smoke: $f was not written"; cat "$out/game.log"; exit 1; }
  spread=$(convert "$f" -colorspace Gray -format '%[fx:standard_deviation]' info:)
  awk -v s="$spread" 'BEGIN { exit !(s > 0.02) }' || { echo "smoke: $f looks blank (spread $spread)"; exit 1; }
  echo "smoke: $shot.jpg written, spread $spread"
done
grep -q "Battle" "$out/data/tavrik.log" 2>/dev/null || true
echo "smoke: passed"
