#!/usr/bin/env bash
# Retakes the README's screenshots of the scripted scenes: runs the screenshot set (run.sh) in English
# and in Japanese and copies the frames the README shows into docs/ (NAME.jpg and NAME-ja.jpg, 360 × 640).
# Needs xvfb-run, sqlite3 and ImageMagick's convert. Usage: docs.sh [GAME_DLL]; SCREENS_DISPLAY as for run.sh.
# The leaderboard's, the profile's, the Endless game-over board's and the review's screenshots come from
# tools/leaderboard-shots/shots.sh.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT
# scenario-moment → README picture
shots=(
  menu-1.0:menu menu-2.5:settings single-4.3:rules single-6.5:banner single-10.5:showoff single-14.0:pause
  gameover-18.5:continue-offer continue-early-25.0:early-twice continue-early-26.5:continue-early
  continue-early-47.5:after-video rewarded-22.0:rewarded-video ladder-148:game-over-ladder ladder-152.5:finish
  twoplayers-3.0:curtain twoplayers-5.0:two-players twoplayers-9.5:fighter-choice twoplayers-result-28.2:two-players-result
  twoplayers-match-46.5:two-players-match twoplayers-pause-39.0:two-players-pause gameover-single-27.0:game-over-none early-13.9:early
  online-duel-5.5:online-rules online-duel-15.42:online-duel online-duel-16.7:online-result online-duel-43.6:online-struck
  online-duel-49.6:online-match online-faults-13.8:online-early online-faults-35.5:online-leave online-faults-52.0:online-away
)
for lang in en ja; do
  SCREENS_LANGUAGE=$lang bash "$here/run.sh" "$tmp/$lang" "$@"
  sfx=""; [ "$lang" = ja ] && sfx="-ja"
  for s in "${shots[@]}"; do
    convert "$tmp/$lang/${s%%:*}.png" -resize 360x640 -quality 85 "$root/docs/${s#*:}$sfx.jpg"
  done
done
