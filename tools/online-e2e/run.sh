#!/usr/bin/env bash
# Online duels end to end: four pairs of game windows, each window on an X display of its own
# (TAVRIK_E2E_DISPLAY and the seven after it, 42–49 unless set; or TAVRIK_E2E_DISPLAYS, eight
# numbers with commas), pointed at one service on loopback
# through links of our own. One pair finds each other by room code in English (the code typed into
# the lobby as a player would), one by quick match in Japanese, and each plays a best of three to its
# end; in two more pairs (English, Japanese) one player's link is cut after the first exchange, as a
# pulled cable: that player loses by forfeit once the 10 s grace is over and the other is told, the
# cut player's game gives the match up (English) or comes back once the cable is in again (Japanese).
# Screenshots of every step go to OUT_DIR. About a minute and a half, on the Debug build (timing is
# not what it measures: tools/fairness/run.sh does that). Needs xvfb (Xvfb), libxtst6, imagemagick.
#   bash tools/online-e2e/run.sh [OUT_DIR]
set -euo pipefail
cd "$(dirname "$0")/../.."
if ! out=$(dotnet build -nologo -v q bench/Tavrik.Bench 2>&1); then
  echo "$out" | tail -20
  exit 1
fi
exec dotnet bench/Tavrik.Bench/bin/Debug/net10.0/Tavrik.Bench.dll online e2e "$@"
