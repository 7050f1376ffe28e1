#!/usr/bin/env bash
# Takes the screenshot set: every scenario in tools/screens/*.txt is an autoplay script whose
# "# shots:" line names the game-clock moments (seconds) to capture. Runs with a fixed --seed under
# Xvfb, one fresh data folder per scenario. Usage: run.sh OUT_DIR [GAME_DLL]
# Compare two sets with tools/screens/compare.sh BEFORE AFTER. SCREENS_DISPLAY names the X display
# number to use (else xvfb-run finds a free one). SCREENS_LANGUAGE=ja takes the set in Japanese (the
# language stored in each fresh data folder; needs sqlite3). A script's "# flags:" line adds flags of its
# own (--online-demo). SCREENS_ONLY=PATTERN takes only the scenarios whose names match it (online-*).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
out="${1:?usage: run.sh OUT_DIR [GAME_DLL]}"
game="${2:-$root/src/Tavrik.Desktop/bin/Debug/net10.0/Tavrik.dll}"
mkdir -p "$out"
if [ -n "${SCREENS_DISPLAY:-}" ]; then display=(-n "$SCREENS_DISPLAY"); else display=(-a); fi
for script in "$here"/${SCREENS_ONLY:-*}.txt; do
  name="$(basename "$script" .txt)"
  shots=$(sed -n 's/^# shots: *//p' "$script")
  read -r -a args <<<"$(sed -n 's/^# flags: *//p' "$script")"
  last=0
  for t in $shots; do
    args+=(--screenshot "$t:$out/$name-$t.png")
    last=$t
  done
  quit=$(awk -v t="$last" 'BEGIN { print t + 0.5 }')
  data="$(mktemp -d)"
  if [ "${SCREENS_LANGUAGE:-en}" = ja ]; then
    sqlite3 "$data/save.db" "CREATE TABLE prefs (key TEXT PRIMARY KEY, kind INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT);
      INSERT INTO prefs VALUES('LocalizeSetting',0,2,NULL,NULL);"
  fi
  timeout "$(awk -v q="$quit" 'BEGIN { print int(q) + 60 }')" xvfb-run "${display[@]}" -s "-screen 0 1280x1024x24" dotnet "$game" --data-dir "$data" --seed 11 \
    --autoplay "$script" "${args[@]}" --quit-after "$quit" >"$out/$name.log" 2>&1 || echo "screens: $name exited with $?"
  rm -rf "$data"
  echo "screens: $name done"
done
