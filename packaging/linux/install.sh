#!/bin/sh
# Installs Tavrik from this unpacked folder for the current user, or takes it away again.
#   ./install.sh --user        copy the game to ~/.local/lib/tavrik, put a `tavrik` launcher in
#                              ~/.local/bin, and its menu entry, icons and metadata under ~/.local/share
#   ./install.sh --uninstall   remove exactly what --user put there; your settings, progress and
#                              log (~/.local/share/tavrik) stay where they are
set -eu

here=$(CDPATH= cd -- "$(dirname -- "$0")" && pwd)
app_id=game.tavrik.Tavrik
data_home=${XDG_DATA_HOME:-}
case "$data_home" in /*) ;; *) data_home="$HOME/.local/share" ;; esac
lib="$HOME/.local/lib/tavrik"
bin="$HOME/.local/bin"
manifest="$lib/.installed"

usage() { sed -n '2,7p' "$0" | sed 's/^# \{0,1\}//'; }

# The desktop's menu and icon caches, where their tools exist. On uninstall a cache is brought up
# to date only where something else still lives beside it; a folder that held only Tavrik and the
# cache its tool wrote is removed with the cache.
refresh_caches() {
  apps="$data_home/applications"
  icons="$data_home/icons/hicolor"
  if [ -d "$apps" ] && [ -n "$(ls -A "$apps" | grep -v '^mimeinfo.cache$')" ]; then
    command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" 2>/dev/null || true
  fi
  if [ -d "$icons" ] && [ -n "$(ls -A "$icons" | grep -v '^icon-theme.cache$')" ]; then
    command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true
  fi
  return 0
}

# Makes a folder and every missing parent, writing each one it made to the list of what to remove.
make_dir() {
  missing=""
  d=$1
  while [ ! -d "$d" ]; do missing="$d
$missing"; d=$(dirname "$d"); done
  mkdir -p "$1"
  printf '%s' "$missing" | while IFS= read -r m; do [ -n "$m" ] && echo "dir $m" >> "$dirs_list"; done
  return 0
}

place() { # source destination [mode]
  make_dir "$(dirname "$2")"
  cp "$1" "$2"
  chmod "${3:-644}" "$2"
  echo "file $2" >> "$files_list"
}

uninstall() {
  if [ ! -f "$manifest" ]; then
    echo "Tavrik is not installed for $(id -un) (no $manifest)."
    return 0
  fi
  # Files first, then the game's folder, then the folders the install made, deepest first, each
  # only if nothing else has been put in it since.
  lists=$(mktemp -d)
  cp "$manifest" "$lists/files"
  cp "$manifest.dirs" "$lists/dirs" 2>/dev/null || : > "$lists/dirs"
  grep '^file ' "$lists/files" | cut -c6- | while IFS= read -r f; do rm -f "$f"; done
  rm -rf "$lib"
  refresh_caches
  grep '^dir ' "$lists/dirs" | cut -c5- | sort -r | while IFS= read -r d; do
    [ -d "$d" ] || continue
    rest=$(ls -A "$d" | grep -v -e '^mimeinfo.cache$' -e '^icon-theme.cache$' || true)
    [ -z "$rest" ] && rm -f "$d/mimeinfo.cache" "$d/icon-theme.cache"
    rmdir "$d" 2>/dev/null || true
  done
  rm -rf "$lists"
  echo "Tavrik is uninstalled. Your settings and progress stay in $data_home/tavrik."
}

install_user() {
  [ -x "$here/Tavrik" ] || { echo "install.sh: run it from the unpacked Tavrik folder (no Tavrik program beside it)." >&2; exit 1; }
  if [ -f "$manifest" ]; then uninstall >/dev/null; fi
  work=$(mktemp -d)
  files_list="$work/files"; dirs_list="$work/dirs"
  : > "$files_list"; : > "$dirs_list"
  make_dir "$HOME/.local/lib"
  rm -rf "$lib"
  cp -R "$here" "$lib"
  echo "dir $lib" >> "$dirs_list"
  rm -f "$lib/install.sh"

  launcher="$work/tavrik"
  printf '#!/bin/sh\nexec "%s/Tavrik" "$@"\n' "$lib" > "$launcher"
  place "$launcher" "$bin/tavrik" 755
  sed "s|^Exec=.*|Exec=\"$bin/tavrik\"|" "$here/share/applications/$app_id.desktop" > "$work/$app_id.desktop"
  place "$work/$app_id.desktop" "$data_home/applications/$app_id.desktop"
  place "$here/share/metainfo/$app_id.metainfo.xml" "$data_home/metainfo/$app_id.metainfo.xml"
  for icon in "$here"/share/icons/hicolor/*/apps/$app_id.png; do
    size=$(basename "$(dirname "$(dirname "$icon")")")
    place "$icon" "$data_home/icons/hicolor/$size/apps/$app_id.png"
  done
  cp "$files_list" "$manifest"
  cp "$dirs_list" "$manifest.dirs"
  rm -rf "$work"
  refresh_caches
  echo "Tavrik is installed: start it from your desktop's menu, or run: tavrik"
  case ":$PATH:" in *":$bin:"*) ;; *) echo "($bin is not on your PATH; add it there, or start $bin/tavrik.)" ;; esac
}

case "${1:-}" in
  --user) install_user ;;
  --uninstall) uninstall ;;
  -h|--help) usage ;;
  *) usage >&2; exit 2 ;;
esac
