#!/usr/bin/env bash
# Screenshots of the leaderboard, the name prompt, the profile popup with its country list, the
# settings' player row, the Endless game-over board with a new high score, the leaderboard opened from
# it and the review prompt, in English and Japanese, into OUT_DIR (default docs/) as 360 × 640 JPEGs
# like the rest of the README's pictures. Each scenario gets a fresh data folder filled by seed.py.
# Needs xvfb-run, sqlite3 and ImageMagick's convert. XVFB_N names the Xvfb display number to use (a
# free one is picked when it is unset).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
out="${1:-$root/docs}"
game="${2:-$root/src/Tavrik.Desktop/bin/Debug/net10.0/Tavrik.dll}"
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT
shots="$tmp/shots"
mkdir -p "$out" "$shots"
display=(-a); [ -n "${XVFB_N:-}" ] && display=(-n "$XVFB_N")

run() { # NAME SCRIPT_TEXT SEED_ARGS SHOTS... (each T:FILE)
  local name="$1" script="$2" seedargs="$3"; shift 3
  local data="$tmp/$name"
  python3 "$here/seed.py" "$data" $seedargs >/dev/null
  printf '%s\n' "$script" > "$tmp/$name.txt"
  local args=() last=0 s
  for s in "$@"; do args+=(--screenshot "${s%%:*}:$shots/${s#*:}.png"); last="${s%%:*}"; done
  timeout 200 xvfb-run "${display[@]}" -s "-screen 0 1280x1024x24" dotnet "$game" --data-dir "$data" --seed 11 --ad-fill-rate 0 \
    --autoplay "$tmp/$name.txt" "${args[@]}" --quit-after "$(awk -v t="$last" 'BEGIN { print t + 0.3 }')" >/dev/null 2>&1
}

tabs=$'1.0 tap 960 500\n3.0 tap 540 420\n4.5 tap 818 420'
profile=$'1.0 tap 960 120\n1.8 tap 800 503\n2.8 tap 540 900'
for lang in en ja; do
  flag=""; [ "$lang" = ja ] && flag="--japanese"
  sfx=""; [ "$lang" = ja ] && sfx="-ja"
  run "board-$lang" "$tabs" "$flag" "2.6:leaderboard-daily$sfx" "4.2:leaderboard-weekly$sfx" "5.8:leaderboard-all$sfx"
  run "prompt-$lang" $'1.0 tap 960 500' "--no-name $flag" "3.4:name-prompt$sfx"
  run "profile-$lang" "$profile" "$flag" "1.6:settings-player$sfx" "3.6:profile-countries$sfx"
  # The review prompt follows a whole Endless run: six wins, the game-over board with its new high
  # score, the leaderboard from it, OK, and the prompt over the menu.
  data="$tmp/review-$lang"; mkdir -p "$data"
  sqlite3 "$data/save.db" "CREATE TABLE prefs (key TEXT PRIMARY KEY, kind INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT);
    INSERT INTO prefs VALUES('showrule',0,1,NULL,NULL); INSERT INTO prefs VALUES('Name',2,NULL,NULL,'Kaeru');"
  [ "$lang" = ja ] && sqlite3 "$data/save.db" "INSERT INTO prefs VALUES('LocalizeSetting',0,2,NULL,NULL);"
  timeout 200 xvfb-run "${display[@]}" -s "-screen 0 1280x1024x24" dotnet "$game" --data-dir "$data" --seed 11 --ad-fill-rate 0 \
    --autoplay "$here/review.txt" --screenshot "97.5:$shots/game-over-endless$sfx.png" \
    --screenshot "99.8:$shots/leaderboard-game-over$sfx.png" --screenshot "104.6:$shots/review$sfx.png" --quit-after 105 >/dev/null 2>&1
done
# The game writes each frame at its window's size; the README's pictures are 360 × 640.
for f in "$shots"/*.png; do convert "$f" -resize 360x640 -quality 85 "$out/$(basename "$f" .png).jpg"; done
ls -l "$out"/leaderboard-*.jpg "$out"/name-prompt*.jpg "$out"/profile-countries*.jpg "$out"/settings-player*.jpg \
  "$out"/game-over-endless*.jpg "$out"/review*.jpg
