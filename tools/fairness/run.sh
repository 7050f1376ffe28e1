#!/usr/bin/env bash
# Whether the network ever decides an online duel: one service on loopback, two game windows on X
# displays of their own (TAVRIK_FAIRNESS_DISPLAY and the one after it, 40 and 41 unless set), each
# reaching the service through a delaying link of our own (equal links of 20 ms each way; 20 ms
# against 150 ± 30 ms; 20 ms against 40 ms out and 120 ms back), XTEST presses at known reactions
# after each window presents its signal. Prints the figures and exits 1 when a goal fails. Takes
# about 15 s an exchange: the 50 of each setting, three settings, about 40 minutes.
#   bash tools/fairness/run.sh [exchanges] [equal|jitter|directions …]
# Needs xvfb (Xvfb) and libxtst6.
set -euo pipefail
cd "$(dirname "$0")/../.."
if ! out=$(dotnet build -c Release -nologo -v q bench/Tavrik.Bench 2>&1); then
  echo "$out" | tail -20
  exit 1
fi
exec dotnet bench/Tavrik.Bench/bin/Release/net10.0/Tavrik.Bench.dll online fairness "$@"
