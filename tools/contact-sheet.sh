#!/usr/bin/env bash
# Builds docs/contact-sheet.png: one row per fighter found under assets/Pictures/Fighters
# (its name, then Idle, Attack, Lose, ShowOff and Icon, each on the dusk sky so the
# outlines can be judged as in the game), and below them the stage backgrounds
# assets/Pictures/Stage/Background.png and BackgroundFinal.png when they exist.
# Needs ImageMagick (convert, montage).
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
pics="$root/assets/Pictures"
out="$root/docs/contact-sheet.png"
font="$root/assets/fonts/Bold.otf"
[ -f "$font" ] || font="DejaVu-Sans-Bold"
command -v montage >/dev/null || { echo "ImageMagick is missing: apt-get install -y imagemagick" >&2; exit 1; }

T=240                                   # tile size in px
poses=(Idle Attack Lose ShowOff Icon)
# fighters in their value order first, then any other folder found
order=(Frog Turtle RogueRat BakerBear DelinquentDuck WolfKnight KungFuMonkey FrogSensei NinjaCat Sparrow NEETs)
declare -A seen=()
fighters=()
for f in "${order[@]}"; do
  [ -d "$pics/Fighters/$f" ] && { fighters+=("$f"); seen[$f]=1; }
done
if [ -d "$pics/Fighters" ]; then
  while IFS= read -r d; do
    f="$(basename "$d")"
    [ -n "${seen[$f]:-}" ] || fighters+=("$f")
  done < <(find "$pics/Fighters" -mindepth 1 -maxdepth 1 -type d | sort)
fi

tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT

tile() {  # tile <png or empty> <out>
  if [ -n "$1" ] && [ -f "$1" ]; then
    convert -size ${T}x${T} gradient:'#2B2D5C'-'#F28C38' \( "$1" -resize $((T - 12))x$((T - 12)) \) \
      -gravity center -composite "$2"
  else
    convert -size ${T}x${T} xc:'#3A3440' -font "$font" -pointsize 22 -fill '#8C8494' \
      -gravity center -annotate +0+0 'missing' "$2"
  fi
}

args=()
i=0
for f in "${fighters[@]}"; do
  name="$tmp/$(printf %03d $i)_0.png"
  convert -size ${T}x${T} xc:'#F4EBD9' -gravity center \( -background none -font "$font" -pointsize 30 \
    -fill '#1E1A24' label:"$f" -resize "$((T - 20))x>" +repage \) -composite "$name"
  args+=(-label '' "$name")
  j=1
  for p in "${poses[@]}"; do
    t="$tmp/$(printf %03d $i)_$j.png"
    tile "$pics/Fighters/$f/$p.png" "$t"
    args+=(-label "$p" "$t")
    j=$((j + 1))
  done
  i=$((i + 1))
done

parts=()
if [ "${#args[@]}" -gt 0 ]; then
  montage "${args[@]}" -tile 6x -geometry +8+8 -background '#1E1A24' -fill '#F4EBD9' \
    -font "$font" -pointsize 18 "$tmp/fighters.png"
  parts+=("$tmp/fighters.png")
fi

bgs=()
for b in Background BackgroundFinal; do
  [ -f "$pics/Stage/$b.png" ] && bgs+=(-label "Stage/$b" "$pics/Stage/$b.png")
done
if [ "${#bgs[@]}" -gt 0 ]; then
  montage "${bgs[@]}" -tile x1 -geometry 360x640+8+8 -background '#1E1A24' -fill '#F4EBD9' \
    -font "$font" -pointsize 18 "$tmp/stage.png"
  parts+=("$tmp/stage.png")
fi

[ "${#parts[@]}" -gt 0 ] || { echo "nothing to show under $pics" >&2; exit 1; }
mkdir -p "$(dirname "$out")"
convert "${parts[@]}" -background "#1E1A24" -gravity west -append +repage -depth 8 "$out"
echo "wrote ${out#$root/} (${#fighters[@]} fighters, $(( ${#bgs[@]} / 3 )) stage backgrounds)"
