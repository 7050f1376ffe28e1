#!/usr/bin/env bash
# Checks the release builds as a player would meet them: makes them with tools/release.sh, unpacks
# the linux-x64 archive in a fresh folder and starts it with no .NET on its PATH and an environment
# of PATH, DISPLAY and XAUTHORITY only (its menu must match docs/menu.jpg, --version must print the
# version), validates the desktop entry and the AppStream metadata, installs it with
# install.sh --user into a throw-away HOME and uninstalls it again (nothing may be left but the
# player's data folder), and checks that the Windows and macOS archives hold their executable or
# bundle, their icon and their native libraries.
# Needs xvfb-run, ImageMagick, python3, desktop-file-validate (desktop-file-utils) and appstreamcli
# (appstream). With --reuse, the archives already in dist/ are checked without building them again.
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
cd "$root"
fail() { echo "release-check: FAILED: $*" >&2; exit 1; }

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
started=$(date +%s)
mkdir -p out
if [ "${1:-}" = "--reuse" ] && [ -f "dist/Tavrik-$version-linux-x64.tar.gz" ]; then
  echo "release-check: checking the archives already in dist/"
else
  bash tools/release.sh "$version" > out/release.log 2>&1 || { tail -30 out/release.log; fail "tools/release.sh failed"; }
  echo "release-check: built in $(( $(date +%s) - started )) s"
  sed -n '/^release: made/,$p' out/release.log
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
name="Tavrik-$version-linux-x64"
tar -xzf "dist/$name.tar.gz" -C "$work"
[ -d "$work/$name" ] || fail "the archive does not unpack into $name/"
game="$work/$name/Tavrik"
[ -x "$game" ] || fail "no executable $name/Tavrik"
nosdk="$work/empty-path" && mkdir -p "$nosdk"
PATH="$nosdk" command -v dotnet >/dev/null 2>&1 && fail "dotnet is reachable on the test PATH"

# --version, and the menu drawn, with nothing but PATH, DISPLAY and XAUTHORITY.
got=$(env -i PATH="$nosdk" "$game" --version) || fail "--version exited with $?"
[ "$got" = "Tavrik $version" ] || fail "--version printed '$got', not 'Tavrik $version'"
echo "release-check: --version prints '$got'"
timeout 60 xvfb-run -a -s "-screen 0 1280x1024x24" sh -c \
  'exec env -i PATH="$1" DISPLAY="$DISPLAY" XAUTHORITY="$XAUTHORITY" "$2" --data-dir "$3" --seed 11 --screenshot "1.2:$4" --quit-after 1.8' \
  sh "$nosdk" "$game" "$work/data" "$work/menu.png" > "$work/game.out" 2>&1 || { cat "$work/game.out"; fail "the unpacked game exited with an error"; }
[ -s "$work/menu.png" ] || { cat "$work/game.out"; fail "the unpacked game wrote no screenshot"; }
convert "$work/menu.png" -resize 360x640\! "$work/menu-small.png"
rmse=$( (compare -metric RMSE "$work/menu-small.png" docs/menu.jpg null: 2>&1 || true) | sed -n "s/.*(\(.*\)).*/\1/p")
# The title pulses, so two shots of the menu differ a little (about 0.02–0.05); a menu not drawn,
# or drawn wrong, differs by far more.
awk -v r="$rmse" 'BEGIN { exit !(r <= 0.08) }' || fail "the unpacked game's menu differs from docs/menu.jpg (RMSE $rmse > 0.08; picture kept at out/release-menu.png)"
echo "release-check: the unpacked game draws the menu (RMSE $rmse against docs/menu.jpg)"
cp "$work/menu.png" out/release-menu.png

# The desktop entry and the AppStream metadata.
desktop-file-validate "$work/$name/share/applications/game.tavrik.Tavrik.desktop" || fail "desktop-file-validate"
appstreamcli validate --no-net "$work/$name/share/metainfo/game.tavrik.Tavrik.metainfo.xml" >"$work/appstream.out" 2>&1 \
  || { cat "$work/appstream.out"; fail "appstreamcli validate"; }
echo "release-check: desktop entry and AppStream metadata are valid"

# install.sh --user into a throw-away HOME, then --uninstall: only the player's data stays.
home="$work/home"
mkdir -p "$home/.local/share/tavrik"
echo "a save" > "$home/.local/share/tavrik/save.db"
before=$(cd "$home" && find . | sort)
HOME="$home" XDG_DATA_HOME= PATH="/usr/bin:/bin" sh "$work/$name/install.sh" --user > "$work/install.out" || { cat "$work/install.out"; fail "install.sh --user"; }
for f in .local/bin/tavrik .local/share/applications/game.tavrik.Tavrik.desktop \
         .local/share/icons/hicolor/256x256/apps/game.tavrik.Tavrik.png .local/share/metainfo/game.tavrik.Tavrik.metainfo.xml; do
  [ -e "$home/$f" ] || fail "install.sh --user did not make ~/$f"
done
desktop-file-validate "$home/.local/share/applications/game.tavrik.Tavrik.desktop" || fail "the installed desktop entry is not valid"
rm -rf "$work/$name"  # the installed copy must not need the download
got=$(env -i HOME="$home" PATH="$home/.local/bin:$nosdk" tavrik --version) || fail "the installed launcher failed"
[ "$got" = "Tavrik $version" ] || fail "the installed launcher printed '$got'"
tar -xzf "dist/$name.tar.gz" -C "$work"
HOME="$home" XDG_DATA_HOME= PATH="/usr/bin:/bin" sh "$work/$name/install.sh" --uninstall > "$work/uninstall.out" || { cat "$work/uninstall.out"; fail "install.sh --uninstall"; }
after=$(cd "$home" && find . | sort)
[ "$before" = "$after" ] || { diff <(echo "$before") <(echo "$after") || true; fail "install.sh --uninstall left something behind, or took the data folder"; }
[ "$(cat "$home/.local/share/tavrik/save.db")" = "a save" ] || fail "the player's data was touched"
echo "release-check: install.sh --user and --uninstall leave only the player's data"

# The archives that cannot run here: their executable or bundle, icon and native libraries.
python3 - "$version" <<'PY' || fail "a Windows or macOS archive lacks what it must hold"
import sys, zipfile
v = sys.argv[1]
need = {
    f"Tavrik-{v}-win-x64.zip": ["Tavrik.exe", "Tavrik.ico", "SDL2.dll", "openal.dll", "e_sqlite3.dll", "assets/Text/LocalizeTsv.tsv", "LICENSES/README.md"],
    f"Tavrik-{v}-osx-x64.zip": ["Tavrik.app/Contents/Info.plist", "Tavrik.app/Contents/MacOS/Tavrik", "Tavrik.app/Contents/Resources/Tavrik.icns",
                                 "Tavrik.app/Contents/MacOS/libSDL2-2.0.0.dylib", "Tavrik.app/Contents/MacOS/libopenal.dylib",
                                 "Tavrik.app/Contents/MacOS/libe_sqlite3.dylib", "Tavrik.app/Contents/MacOS/assets/Text/LocalizeTsv.tsv", "LICENSES/README.md"],
}
need[f"Tavrik-{v}-osx-arm64.zip"] = need[f"Tavrik-{v}-osx-x64.zip"]
bad = False
for archive, files in need.items():
    top = archive[:-4]
    z = zipfile.ZipFile("dist/" + archive)
    names = set(z.namelist())
    for f in files:
        if f"{top}/{f}" not in names:
            print(f"  {archive}: missing {top}/{f}"); bad = True
    for exe in ("Tavrik.app/Contents/MacOS/Tavrik",):
        full = f"{top}/{exe}"
        if full in names and not (z.getinfo(full).external_attr >> 16) & 0o111:
            print(f"  {archive}: {full} is not executable"); bad = True
    if "osx" in archive:
        plist = z.read(f"{top}/Tavrik.app/Contents/Info.plist").decode()
        if f"<string>{v}</string>" not in plist:
            print(f"  {archive}: Info.plist does not carry {v}"); bad = True
    print(f"  {archive}: {len(names)} entries checked")
sys.exit(1 if bad else 0)
PY
for rid in linux-arm64; do
  tar -tzf "dist/Tavrik-$version-$rid.tar.gz" > "$work/list"
  grep -q "^Tavrik-$version-$rid/libSDL2-2.0.so.0$" "$work/list" || fail "the $rid archive lacks libSDL2"
done
if [ -d src/Tavrik.Server ]; then
  for rid in linux-x64 linux-arm64; do
    tar -tzf "dist/Tavrik-Server-$version-$rid.tar.gz" > "$work/list"
    grep -q "^Tavrik-Server-$version-$rid/Tavrik.Server$" "$work/list" || fail "the server's $rid archive lacks its executable"
  done
fi
echo "release-check: passed in $(( $(date +%s) - started )) s"
