#!/usr/bin/env bash
# Compares two screenshot sets made by run.sh, picture by picture, with ImageMagick. A pair matches
# when the normalised RMSE is under the tolerance (default 0.02: small timing jitter of a moving
# tween passes, a moved or missing element does not). Usage: compare.sh BEFORE AFTER [TOLERANCE]
set -uo pipefail
before="${1:?usage: compare.sh BEFORE AFTER [TOLERANCE]}"
after="${2:?usage: compare.sh BEFORE AFTER [TOLERANCE]}"
tol="${3:-0.02}"
fail=0
for b in "$before"/*.png; do
  name="$(basename "$b")"
  a="$after/$name"
  if [ ! -s "$a" ]; then echo "MISSING $name"; fail=1; continue; fi
  rmse=$(compare -metric RMSE "$b" "$a" null: 2>&1 | sed -n 's/.*(\(.*\)).*/\1/p')
  ae=$(compare -metric AE -fuzz 10% "$b" "$a" null: 2>&1)
  if awk -v r="$rmse" -v t="$tol" 'BEGIN { exit !(r <= t) }'; then
    echo "ok      $name rmse $rmse, $ae pixels differ by more than 10%"
  else
    echo "DIFFERS $name rmse $rmse, $ae pixels differ by more than 10%"; fail=1
  fi
done
exit $fail
