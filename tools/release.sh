#!/usr/bin/env bash
# Makes the builds a player downloads, into dist/:
#   Tavrik-VERSION-linux-x64.tar.gz, Tavrik-VERSION-linux-arm64.tar.gz   (unpack, ./Tavrik, or ./install.sh --user)
#   Tavrik-VERSION-win-x64.zip                                             (Tavrik.exe and its icon)
#   Tavrik-VERSION-osx-x64.zip, Tavrik-VERSION-osx-arm64.zip               (Tavrik.app)
#   Tavrik-Server-VERSION-linux-x64.tar.gz, Tavrik-Server-VERSION-linux-arm64.tar.gz
# Every build is self-contained (no .NET needed on the player's machine), compiled ahead of time
# (ReadyToRun), and each archive unpacks into one folder named after the game and its version, with
# the licences of everything it ships in LICENSES/.
#
#   bash tools/release.sh [VERSION] [--only "RID …"] [--no-server]
#
# VERSION defaults to the one in Directory.Build.props (the one place it is kept); a different one
# builds that version without changing the file. Needs the .NET SDK and python3; the packages come
# from NuGet.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"

version=""
game_rids="linux-x64 linux-arm64 win-x64 osx-x64 osx-arm64"
server_rids="linux-x64 linux-arm64"
server=1
while [ $# -gt 0 ]; do
  case "$1" in
    --only) game_rids="$2"; server_rids=""; for r in $2; do case "$r" in linux-*) server_rids="$server_rids $r";; esac; done; shift 2 ;;
    --no-server) server=0; shift ;;
    -h|--help) sed -n '2,15p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    -*) echo "release: unknown option $1" >&2; exit 2 ;;
    *) version="$1"; shift ;;
  esac
done
[ -n "$version" ] || version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
if ! [[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z.]+)?$ ]]; then
  echo "release: '$version' is not a version like 1.2.3 or 1.2.3-beta.1" >&2; exit 2
fi
[ -d src/Tavrik.Server ] || server=0

dist="$root/dist"
stage="$root/out/release"
rm -rf "$stage" && mkdir -p "$stage" "$dist"
# ReadyToRun: start-up measured against the plain build in docs/performance.md ("Release builds").
publish_flags=(-c Release --self-contained -p:Version="$version" -p:PublishReadyToRun=true
  -p:DebugType=None -p:DebugSymbols=false -nologo -v quiet)

# The licences of what a published folder ships: every NuGet package of the project's assets file
# (its licence file, or its licence expression) and the .NET runtime packs.
licenses() { # project rid dest [runtime-pack …]
  python3 "$root/tools/release-licenses.py" "$@"
}

zip_dir() { # folder-parent folder-name archive
  python3 - "$1" "$2" "$3" <<'PY'
import os, sys, zipfile
parent, name, archive = sys.argv[1:4]
with zipfile.ZipFile(archive, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for here, dirs, files in os.walk(os.path.join(parent, name)):
        dirs.sort()
        for f in sorted(files):
            full = os.path.join(here, f)
            rel = os.path.relpath(full, parent)
            info = zipfile.ZipInfo(rel, date_time=(2020, 1, 1, 0, 0, 0))
            info.external_attr = (os.stat(full).st_mode & 0xFFFF) << 16
            info.compress_type = zipfile.ZIP_DEFLATED
            with open(full, "rb") as fh:
                z.writestr(info, fh.read())
PY
}

tar_dir() { # folder-parent folder-name archive
  tar -C "$1" --sort=name --owner=0 --group=0 --numeric-owner --mtime='2020-01-01' -czf "$3" "$2"
}

date_today=$(date -u +%Y-%m-%d)
made=()
for rid in $game_rids; do
  name="Tavrik-$version-$rid"
  echo "release: $name"
  out="$stage/$rid"
  dotnet publish src/Tavrik.Desktop -r "$rid" "${publish_flags[@]}" -o "$out/publish"
  case "$rid" in
    linux-*)
      dir="$out/$name"
      mv "$out/publish" "$dir"
      cp packaging/linux/install.sh "$dir/install.sh" && chmod +x "$dir/install.sh"
      mkdir -p "$dir/share/applications" "$dir/share/metainfo"
      cp packaging/linux/game.tavrik.Tavrik.desktop "$dir/share/applications/"
      sed "s/@VERSION@/$version/; s/@DATE@/$date_today/" packaging/linux/game.tavrik.Tavrik.metainfo.xml \
        > "$dir/share/metainfo/game.tavrik.Tavrik.metainfo.xml"
      for png in packaging/icons/hicolor/*.png; do
        size=$(basename "$png" .png)
        mkdir -p "$dir/share/icons/hicolor/${size}x${size}/apps"
        cp "$png" "$dir/share/icons/hicolor/${size}x${size}/apps/game.tavrik.Tavrik.png"
      done
      cp packaging/README-player.txt "$dir/README.txt"
      licenses src/Tavrik.Desktop "$rid" "$dir/LICENSES" "microsoft.netcore.app.runtime.$rid"
      tar_dir "$out" "$name" "$dist/$name.tar.gz"
      made+=("$dist/$name.tar.gz")
      ;;
    win-*)
      dir="$out/$name"
      mv "$out/publish" "$dir"
      cp packaging/icons/tavrik.ico "$dir/Tavrik.ico"
      cp packaging/README-player.txt "$dir/README.txt"
      licenses src/Tavrik.Desktop "$rid" "$dir/LICENSES" "microsoft.netcore.app.runtime.$rid"
      zip_dir "$out" "$name" "$dist/$name.zip"
      made+=("$dist/$name.zip")
      ;;
    osx-*)
      dir="$out/$name"
      app="$dir/Tavrik.app/Contents"
      mkdir -p "$app/Resources"
      mv "$out/publish" "$app/MacOS"
      sed "s/@VERSION@/$version/g" packaging/macos/Info.plist > "$app/Info.plist"
      cp packaging/icons/tavrik.icns "$app/Resources/Tavrik.icns"
      cp packaging/README-player.txt "$dir/README.txt"
      licenses src/Tavrik.Desktop "$rid" "$dir/LICENSES" "microsoft.netcore.app.runtime.$rid"
      zip_dir "$out" "$name" "$dist/$name.zip"
      made+=("$dist/$name.zip")
      ;;
    *) echo "release: no packaging for $rid" >&2; exit 2 ;;
  esac
done

if [ "$server" = 1 ]; then
  for rid in $server_rids; do
    name="Tavrik-Server-$version-$rid"
    echo "release: $name"
    out="$stage/server-$rid"
    dotnet publish src/Tavrik.Server -r "$rid" "${publish_flags[@]}" -o "$out/$name"
    licenses src/Tavrik.Server "$rid" "$out/$name/LICENSES" "microsoft.netcore.app.runtime.$rid" "microsoft.aspnetcore.app.runtime.$rid"
    tar_dir "$out" "$name" "$dist/$name.tar.gz"
    made+=("$dist/$name.tar.gz")
  done
fi

echo "release: made"
for f in "${made[@]}"; do
  printf '  %-48s %s\n' "$(basename "$f")" "$(du -h "$f" | cut -f1)"
done
