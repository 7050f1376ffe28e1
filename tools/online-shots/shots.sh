#!/usr/bin/env bash
# Takes the README's screenshots of the online lobby, in English and Japanese: the lobby, a room's
# code, the code entry with a refused character, the quick-match wait, the matched players, the
# message of a service that cannot be reached and of one not set up. Starts a game service of its own
# on loopback (built in src/Tavrik.Server) and two game windows for the matched players.
# Needs xvfb-run, sqlite3 and ImageMagick's convert. Usage: shots.sh DISPLAY_A DISPLAY_B [OUT_DIR]
# (two free X display numbers; the pictures go to docs/ as online-NAME.jpg and online-NAME-ja.jpg,
# 360 × 640, and the full-size frames to OUT_DIR when it is given).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
da="${1:?usage: shots.sh DISPLAY_A DISPLAY_B [OUT_DIR]}"
db="${2:?usage: shots.sh DISPLAY_A DISPLAY_B [OUT_DIR]}"
tmp="$(mktemp -d)"
out="${3:-$tmp/frames}"
mkdir -p "$out"
game="$root/src/Tavrik.Desktop/bin/Debug/net10.0/Tavrik.dll"
server="$root/src/Tavrik.Server/bin/Debug/net10.0/Tavrik.Server.dll"
port=$(( 20000 + RANDOM % 20000 ))
service="http://127.0.0.1:$port/"
dotnet "$server" --urls "http://127.0.0.1:$port" --dataDir "$tmp/service" --PlayersPerHourPerAddress 1000 >"$tmp/service.log" 2>&1 &
spid=$!
trap 'kill $spid 2>/dev/null || true; wait $spid 2>/dev/null || true; rm -rf "$tmp"' EXIT
for _ in $(seq 50); do curl -sf "${service}health" >/dev/null && break; sleep 0.2; done

# A fresh data folder with the player's name, country, language and a few fighters unlocked.
data() {
  local dir="$tmp/data-$1-$2" name="$3" country="$4" lang=1
  [ "$2" = ja ] && lang=2
  rm -rf "$dir"; mkdir -p "$dir"
  sqlite3 "$dir/save.db" "CREATE TABLE prefs (key TEXT PRIMARY KEY, kind INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT);
    INSERT INTO prefs VALUES('LocalizeSetting',0,$lang,NULL,NULL);
    INSERT INTO prefs VALUES('Name',2,NULL,NULL,'$name');
    INSERT INTO prefs VALUES('CountryCode',2,NULL,NULL,'$country');
    INSERT INTO prefs VALUES('UnlockedCharacters',2,NULL,NULL,'1,1,1,1,1,0,0,0,0,0,0');
    INSERT INTO prefs VALUES('OnlineFighter',0,${5:-0},NULL,NULL);"
  echo "$dir"
}
run() { # display data-dir seconds shot... -- game options
  local display="$1" dir="$2" quit="$3"; shift 3
  timeout $(( ${quit%.*} + 60 )) xvfb-run -n "$display" -s "-screen 0 1280x1024x24" dotnet "$game" --data-dir "$dir" --seed 11 --quit-after "$quit" "$@"
}
for lang in en ja; do
  sfx=""; [ "$lang" = ja ] && sfx="-ja"
  printf '1.0 tap 540 1628\n' >"$tmp/open.txt"
  printf '1.0 tap 540 1628\n5.0 tap 540 1273\n5.6 text k7q\n6.0 text 0\n' >"$tmp/entry.txt"
  run "$da" "$(data home $lang Kaito JP 3)" 6 --ranking-database "$service" --autoplay "$tmp/open.txt" --screenshot "5.5:$out/lobby$sfx.png" >"$tmp/home.log" 2>&1
  run "$da" "$(data entry $lang Kaito JP)" 7 --ranking-database "$service" --autoplay "$tmp/entry.txt" --screenshot "6.5:$out/code-entry$sfx.png" >"$tmp/entry.log" 2>&1
  run "$da" "$(data room $lang Kaito JP)" 7 --ranking-database "$service" --online room --screenshot "6:$out/room$sfx.png" >"$tmp/room.log" 2>&1
  run "$da" "$(data quick $lang Kaito JP)" 17 --ranking-database "$service" --online quick --screenshot "16.5:$out/waiting$sfx.png" >"$tmp/quick.log" 2>&1
  run "$da" "$(data offline $lang Kaito JP)" 7 --ranking-database "http://127.0.0.1:1/" --autoplay "$tmp/open.txt" --screenshot "6:$out/unreachable$sfx.png" >"$tmp/offline.log" 2>&1
  run "$da" "$(data none $lang Kaito JP)" 5 --autoplay "$tmp/open.txt" --screenshot "4.5:$out/not-set-up$sfx.png" >"$tmp/none.log" 2>&1
  # Matched: one window makes a room, the other joins it by the code the first one logs.
  : >"$tmp/host.log"
  run "$da" "$(data host $lang Kaito JP 3)" 20 --ranking-database "$service" --online room >"$tmp/host.log" 2>&1 &
  host=$!
  code=""
  for _ in $(seq 100); do code=$(sed -n 's/.*online room \([A-Z0-9]*\) made.*/\1/p' "$tmp/host.log" | head -n 1); [ -n "$code" ] && break; sleep 0.2; done
  [ -n "$code" ] || { cat "$tmp/host.log"; echo "online-shots: no room was made" >&2; exit 1; }
  # The guest is matched as soon as it has connected, which takes a moment of its own: frames every
  # 0.25 s, and the one 2 s after its log says the match was made is kept.
  guest="$(data guest $lang Amélie FR 4)"
  shots=()
  for i in $(seq 0 36); do t=$(awk -v i="$i" 'BEGIN { printf "%.2f", 2 + i * 0.25 }'); shots+=(--screenshot "$t:$tmp/guest-$t.png"); done
  run "$db" "$guest" 12 --ranking-database "$service" --online "join:$code" "${shots[@]}" >"$tmp/guest.log" 2>&1
  at=$(python3 - "$guest/tavrik.log" <<'PY'
import sys, datetime
lines = open(sys.argv[1], encoding="utf-8").read().splitlines()
stamp = lambda l: datetime.datetime.strptime(l[:23], "%Y-%m-%d %H:%M:%S.%f")
start = next(stamp(l) for l in lines if " starting; " in l)
match = next(stamp(l) for l in lines if "online match " in l)
t = (match - start).total_seconds() + 2.0
print("%.2f" % (2 + round((t - 2) / 0.25) * 0.25))
PY
)
  cp "$tmp/guest-$at.png" "$out/matched$sfx.png"
  wait "$host" || true
  for name in lobby code-entry room waiting unreachable not-set-up matched; do
    convert "$out/$name$sfx.png" -resize 360x640 -quality 85 "$root/docs/online-$name$sfx.jpg"
  done
done
echo "online-shots: done"
