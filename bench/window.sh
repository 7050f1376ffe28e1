#!/usr/bin/env bash
# The benchmarks of the real window: reaction-window, cpu, frames and startup (or one of them, with
# its arguments). They start the game under Xvfb with software GL, its 540 × 960 window filling a
# screen of that size (the window's fullscreen mode draws only part of the screen under Xvfb), and
# take several minutes; run them on a quiet machine. Needs xvfb and libxtst6. The X display's
# number is TAVRIK_BENCH_DISPLAY (20 unless set).
#   bash bench/window.sh [all|reaction-window [each]|cpu [seconds]|frames|startup [runs]|service-board [entries]]
set -euo pipefail
cd "$(dirname "$0")/.."
if ! out=$(dotnet build -c Release -nologo -v q bench/Tavrik.Bench 2>&1); then
  echo "$out" | tail -20
  exit 1
fi
exec xvfb-run -n "${TAVRIK_BENCH_DISPLAY:-20}" -s "-screen 0 540x960x24" \
  dotnet bench/Tavrik.Bench/bin/Release/net10.0/Tavrik.Bench.dll window "${@:-all}"
