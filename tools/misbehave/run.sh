#!/usr/bin/env bash
# Runs the real game where the machine misbehaves, as a player would meet it, and checks that it
# says what is wrong, keeps the stored settings and never dies with a stack trace:
#   - no display at all, one that does not answer, a Wayland display with no X, a video driver that
#     cannot start: a line that says what failed and what to try, and exit 1;
#   - bad command lines: a message and exit 2;
#   - a read-only data folder holding a good save, run as an unprivileged user (root may write
#     anywhere, so the build is copied where that user can read it): runs, says once that settings
#     will not be kept, leaves the save as it was, draws (the menu shows in the stored language,
#     Japanese; see out/misbehave/readonly-menu.png);
#   - a tavrik.json that the player may not read, and a folder of that name: one line each, the
#     defaults, and the game runs;
#   - shipped files missing or damaged (fonts, the text table, a clip): runs and draws, with the
#     system's font, and with none at all where mount namespaces let the system's fonts be hidden.
# Needs xvfb-run, setpriv (util-linux), python3 and ImageMagick; must run as root for the user switch.
# MISBEHAVE_DISPLAY=N runs every X server on display N (on a shared machine) instead of a free one.
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
out="${1:-$root/out/misbehave}"
rm -rf "$out" && mkdir -p "$out"
dotnet build "$root/src/Tavrik.Desktop" -c Debug -v quiet -nologo >/dev/null
build="$root/src/Tavrik.Desktop/bin/Debug/net10.0"
fail() { echo "misbehave: $*"; exit 1; }
xvfb() {
  local where=(-a)
  if [ -n "${MISBEHAVE_DISPLAY:-}" ]; then where=(-n "$MISBEHAVE_DISPLAY"); fi
  timeout 120 xvfb-run "${where[@]}" -s "-ac -screen 0 1280x1024x24" "$@"
}
not_blank() {
  [ -s "$1" ] || fail "$1 was not written"
  local spread
  spread=$(convert "$1" -colorspace Gray -format '%[fx:standard_deviation]' info:)
  awk -v s="$spread" 'BEGIN { exit !(s > 0.02) }' || fail "$1 looks blank (spread $spread)"
}
expect() { # expect CODE TEXT -- command...: exit code and a line of the terminal output
  local code="$1" text="$2"; shift 3
  local status=0
  "$@" >"$out/last.txt" 2>&1 || status=$?
  [ "$status" -eq "$code" ] || { cat "$out/last.txt"; fail "'$*' exited with $status, not $code"; }
  grep -qF -- "$text" "$out/last.txt" || { cat "$out/last.txt"; fail "'$*' did not say '$text'"; }
  if grep -q "Unhandled exception\|   at " "$out/last.txt"; then cat "$out/last.txt"; fail "'$*' printed a stack trace"; fi
}

# No display.
expect 1 "no display found" -- env -u DISPLAY -u WAYLAND_DISPLAY -u SDL_VIDEODRIVER dotnet "$build/Tavrik.dll" --data-dir "$out/nodisplay" --quit-after 1
expect 1 "no window could be opened on the display ':1999'" -- env -u WAYLAND_DISPLAY -u SDL_VIDEODRIVER DISPLAY=:1999 dotnet "$build/Tavrik.dll" --data-dir "$out/nodisplay" --quit-after 1
expect 1 "Wayland display 'wayland-9', and DISPLAY is not set" -- env -u DISPLAY -u SDL_VIDEODRIVER WAYLAND_DISPLAY=wayland-9 dotnet "$build/Tavrik.dll" --data-dir "$out/nodisplay" --quit-after 1
expect 1 "the video driver 'nonsense' named by SDL_VIDEODRIVER could not start" -- env SDL_VIDEODRIVER=nonsense bash -c \
  "$(declare -f xvfb); xvfb dotnet '$build/Tavrik.dll' --data-dir '$out/nodisplay' --quit-after 1"
echo "misbehave: no display, one that does not answer, Wayland without X, a video driver that cannot start: a line, exit 1"

# Command lines that cannot be carried out.
expect 2 "--data-dir: the name is empty" -- dotnet "$build/Tavrik.dll" --data-dir ""
expect 2 "must end in .jpg or .png" -- dotnet "$build/Tavrik.dll" --data-dir "$out/cl" --screenshot 1:shot.bmp
expect 2 "is a folder" -- dotnet "$build/Tavrik.dll" --data-dir "$out/cl" --screenshot "1:$out"
expect 2 "would never be taken" -- dotnet "$build/Tavrik.dll" --data-dir "$out/cl" --screenshot 5:a.jpg --quit-after 4
printf 'Infinity tap 1 2\n' >"$out/forever.txt"
expect 2 "is not a time in seconds" -- dotnet "$build/Tavrik.dll" --data-dir "$out/cl" --autoplay "$out/forever.txt"
# A binary file given as a script: refused, and none of its bytes reach the terminal.
printf '1 tap\x00\x1b[2J\xc3\x28 1 2\n' >"$out/binary.txt"
expect 2 "not a text script" -- dotnet "$build/Tavrik.dll" --data-dir "$out/cl" --autoplay "$out/binary.txt"
if LC_ALL=C grep -q $'[\x01-\x08\x0b-\x1f\x80-\xff]' "$out/last.txt"; then cat -v "$out/last.txt"; fail "the binary script's bytes were echoed"; fi
echo "misbehave: bad command lines: messages, exit 2"

# A read-only data folder with a good save, as an unprivileged user.
# The unprivileged user must be able to reach the copy, and the clone may sit under a folder that
# only root can enter, so the copy goes to a folder of its own straight under /tmp.
ro=$(mktemp -d /tmp/tavrik-readonly.XXXXXX)
trap 'rm -rf "$ro"' EXIT
chmod 755 "$ro"
mkdir -p "$ro/home" "$ro/data"
cp -r "$build" "$ro/build"
python3 - "$ro/data/save.db" <<'PY'
import sqlite3, sys
db = sqlite3.connect(sys.argv[1])
db.execute("PRAGMA journal_mode=WAL")
db.execute("CREATE TABLE prefs (key TEXT PRIMARY KEY, kind INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT)")
db.executemany("INSERT INTO prefs VALUES (?, ?, ?, ?, ?)", [("HighestHighScore", 0, 42, 0, None), ("LocalizeSetting", 0, 2, 0, None)])
db.commit()
db.close()
PY
chmod -R a+rX "$ro" && chmod 1777 "$ro/home"
chown -R 65534:65534 "$ro/data" && chmod 444 "$ro/data/save.db" && chmod 555 "$ro/data"
before=$(md5sum <"$ro/data/save.db")
expect 0 "settings will not be kept this time" -- xvfb setpriv --reuid=65534 --regid=65534 --clear-groups env HOME="$ro/home" \
  dotnet "$ro/build/Tavrik.dll" --data-dir "$ro/data" --screenshot "2:$ro/home/menu.png" --quit-after 2.5
[ "$(grep -c "settings will not be kept this time" "$out/last.txt")" -eq 1 ] || { cat "$out/last.txt"; fail "the read-only store was reported more than once"; }
[ "$before" = "$(md5sum <"$ro/data/save.db")" ] || fail "the read-only save changed"
[ -z "$(ls "$ro/data" | grep unreadable || true)" ] || fail "the read-only save was set aside"
not_blank "$ro/home/menu.png"
cp "$out/last.txt" "$out/readonly.txt"
cp "$ro/home/menu.png" "$out/readonly-menu.png"
echo "misbehave: read-only data folder: ran, said so once, the save is untouched"

# A settings file the player may not read (root reads any file, hence the unprivileged user), and a
# folder where the file would be: one line each, the defaults, and the game runs.
mkdir -p "$ro/unreadable" "$ro/folder/tavrik.json"
printf '{ "adFillRate": 0.5 }\n' >"$ro/unreadable/tavrik.json"
chown -R 65534:65534 "$ro/unreadable" "$ro/folder" && chmod 000 "$ro/unreadable/tavrik.json"
for kind in unreadable folder; do
  said=$([ "$kind" = unreadable ] && echo "tavrik.json: cannot be read (permission denied); defaults are used" || echo "tavrik.json: is a folder, not a settings file; defaults are used")
  expect 0 "$said" -- xvfb setpriv --reuid=65534 --regid=65534 --clear-groups env HOME="$ro/home" \
    dotnet "$ro/build/Tavrik.dll" --data-dir "$ro/$kind" --quit-after 1.5
  [ "$(grep -c "tavrik.json" "$out/last.txt")" -eq 1 ] || { cat "$out/last.txt"; fail "the $kind tavrik.json was not said in one line"; }
  grep -q "ads fill=1 " "$out/last.txt" || { cat "$out/last.txt"; fail "the $kind tavrik.json did not leave the defaults"; }
done
echo "misbehave: an unreadable tavrik.json and a folder of that name: one line each, the defaults, ran"

# Shipped files missing or damaged.
broken="$out/assets"
cp -r "$build/assets" "$broken"
rm "$broken/fonts/"* "$broken/Text/LocalizeTsv.tsv"
head -c 200 /dev/urandom >"$broken/Audio/SfxClickTavrik.wav"
printf '1 tap 960 120\n2 tap 730 1064\n' >"$out/settings.txt"
expect 0 "shipped files missing or damaged" -- env TAVRIK_ASSETS="$broken" bash -c \
  "$(declare -f xvfb); xvfb dotnet '$build/Tavrik.dll' --data-dir '$out/broken-data' --autoplay '$out/settings.txt' --screenshot '3:$out/broken.png' --quit-after 3.5"
not_blank "$out/broken.png"
# The Japanese button was pressed without a text table, and the game went on and stored the choice.
python3 - "$out/broken-data/save.db" <<'PY' || fail "the language picked without a text table was not stored"
import sqlite3, sys
row = sqlite3.connect(sys.argv[1]).execute("SELECT ival FROM prefs WHERE key = 'LocalizeSetting'").fetchone()
sys.exit(0 if row and row[0] == 2 else 1)
PY
echo "misbehave: missing fonts, text table and a damaged clip: ran, drew, took a language tap"

# No font at all, neither ours nor the system's (hidden in a mount namespace of their own): no text, but the game runs.
if unshare -m true 2>/dev/null; then
  mkdir -p "$out/no-fonts"
  expect 0 "shipped files missing or damaged" -- env TAVRIK_ASSETS="$broken" unshare -m bash -c \
    "for d in /usr/share/fonts /usr/local/share/fonts; do [ -d \$d ] && mount --bind '$out/no-fonts' \$d; done; $(declare -f xvfb); HOME='$out/no-fonts' xvfb dotnet '$build/Tavrik.dll' --data-dir '$out/nofont-data' --autoplay '$out/settings.txt' --screenshot '3:$out/nofont.png' --quit-after 3.5"
  grep -q "texts will not be drawn" "$out/last.txt" || { cat "$out/last.txt"; fail "no font at all was not said"; }
  not_blank "$out/nofont.png"
  echo "misbehave: no font anywhere: ran and drew without text"
else
  echo "misbehave: (no mount namespaces here: the run without any font is skipped)"
fi
echo "misbehave: passed"
