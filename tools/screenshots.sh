#!/usr/bin/env bash
# Plays tools/screenshots.txt under a virtual display in a portrait, a landscape, a full-HD and an ultra-wide
# window and writes small copies of the shots into docs/screens/ (needs xvfb-run; ImageMagick's convert makes
# them small). The two large windows keep the menu, a game, the pause panel and the continue offer.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Zanbrook.Desktop -c Release -v q -nologo >/dev/null
out=docs/screens
mkdir -p "$out"
shoot() {
  local size=$1 tag=$2 scale=$3 keep=$4
  local tmp
  tmp=$(mktemp -d "${TMPDIR:-/tmp}/zanbrook-screens.XXXXXX")
  # The screen is larger than every window: a window never opens larger than the screen.
  LP_NUM_THREADS=${LP_NUM_THREADS:-4} xvfb-run -a -s "-screen 0 3440x1440x24" \
    dotnet src/Zanbrook.Desktop/bin/Release/net10.0/Zanbrook.Desktop.dll \
    --seed 3 --size "$size" --profile "$tmp/profile" --script tools/screenshots.txt --capture "$tmp/shots"
  for f in "$tmp"/shots/*.png; do
    name=$(basename "$f" .png)
    [ -n "$keep" ] && [[ " $keep " != *" $name "* ]] && continue
    if command -v convert >/dev/null; then
      convert "$f" -resize "$scale" -colors 256 -strip "PNG8:$out/$name-$tag.png"
    else
      cp "$f" "$out/$name-$tag.png"
    fi
  done
  rm -rf "$tmp"
}
# Virtual displays started at the same moment can race for one number: start them a little apart.
shoot 540x960 portrait 75% "" &
sleep 2; shoot 960x540 landscape 75% "" &
sleep 2; shoot 1920x1080 1920x1080 50% "menu play pause continue" &
sleep 2; shoot 3440x1440 3440x1440 30% "menu play pause continue" &
wait
ls -l "$out"
