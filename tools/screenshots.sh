#!/usr/bin/env bash
# Plays tools/screenshots.txt in a portrait and a landscape window under a virtual display and writes
# small copies of the shots into docs/screens/ (needs xvfb-run; ImageMagick's convert makes them small).
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Zanbrook.Desktop -c Release -v q -nologo >/dev/null
out=docs/screens
mkdir -p "$out"
for size in 540x960 960x540; do
  tmp=$(mktemp -d)
  LP_NUM_THREADS=${LP_NUM_THREADS:-4} xvfb-run -a -s "-screen 0 1280x1024x24" \
    dotnet src/Zanbrook.Desktop/bin/Release/net10.0/Zanbrook.Desktop.dll \
    --seed 7 --size "$size" --profile "$tmp/profile" --script tools/screenshots.txt --capture "$tmp/shots"
  tag=$([ "$size" = 540x960 ] && echo portrait || echo landscape)
  for f in "$tmp"/shots/*.png; do
    name=$(basename "$f" .png)
    if command -v convert >/dev/null; then
      convert "$f" -resize 75% -colors 256 -strip "PNG8:$out/$name-$tag.png"
    else
      cp "$f" "$out/$name-$tag.png"
    fi
  done
  rm -rf "$tmp"
done
ls -l "$out"
