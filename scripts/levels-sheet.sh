#!/usr/bin/env bash
# Makes the contact sheet of the levels, docs/screenshots/levels.png: the first frames of every
# level in rows of six, each 270x480 with its number below, as a returning player sees them (the
# first-play hint already seen, so it covers none of them). Needs a display for the window (run it
# under xvfb-run on a server) and ImageMagick's montage.
#
#   scripts/levels-sheet.sh               writes docs/screenshots/levels.png
#   scripts/levels-sheet.sh sheet.png     writes sheet.png instead
set -euo pipefail

cd "$(dirname "$0")/.."

out="${1:-docs/screenshots/levels.png}"
case "$out" in
    -h | --help) sed -n '2,8p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *.png) ;;
    *) echo "levels-sheet.sh: the sheet is a .png file, not '$out'" >&2; exit 2 ;;
esac
command -v montage >/dev/null || { echo "levels-sheet.sh: ImageMagick's montage is needed (apt-get install imagemagick)" >&2; exit 1; }

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

dotnet build -c Release src/Gloop.Desktop -v quiet -nologo >/dev/null
game=src/Gloop.Desktop/bin/Release/net10.0/Gloop.dll

# One save for every run: the first-play tutorial is over. --level leaves the save as it is.
mkdir -p "$work/data"
printf '{ "version": 1, "ints": { "TutorialEnd": 1 } }\n' > "$work/data/gloop-save.json"

levels=$(ls content/levels/[0-9][0-9]-*.json | wc -l)
tiles=()
for n in $(seq 1 "$levels"); do
    dotnet "$game" --data-dir "$work/data" --level "$n" --frames 2 --size 270x480 --screenshot "$work/level-$n.png"
    tiles+=(-label "level $n" "$work/level-$n.png")
done

montage "${tiles[@]}" -tile 6x -geometry 270x480+0+0 -background '#111111' -fill '#dddddd' -pointsize 14 "$out"
echo "levels-sheet.sh: $levels levels -> $out"
