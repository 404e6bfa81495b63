#!/usr/bin/env bash
# Screenshots of the city's five street poses (the ones tools/render-poses.sh times) at noon, evening, dusk and night,
# and of each interior, shrunk to small PNGs. Usage: tools/day-shots.sh [OUTDIR] [GAME OPTIONS...]
# (default docs/light; needs ImageMagick's convert to shrink them, else keeps them full size).
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-docs/light}
shift $(( $# < 1 ? $# : 1 ))
mkdir -p "$out"
poses=(
  "0,1.8,280,0,0"
  "103,2.0,103,45,0"
  "-95,1.7,-150,90,3"
  "210,2.2,-290,200,-2"
  "-290,1.8,10,270,0"
)
hours=("noon:12" "evening:17.6" "dusk:18.6" "night:22")
tmp=$(mktemp -d)
shrink() { if command -v convert >/dev/null; then convert "$1" -resize 640x360 +dither -colors 160 "$2"; else cp "$1" "$2"; fi; }
./play.sh --scene City --frames 1 >/dev/null 2>&1 || true # build once
i=0
for p in "${poses[@]}"; do
  i=$((i + 1))
  for h in "${hours[@]}"; do
    name=${h%%:*} hour=${h##*:}
    ./play.sh --scene City --frames 20 --camera "$p" --hour "$hour" --screenshot "$tmp/shot.png" --data-dir "$tmp/data" "$@" >/dev/null 2>&1
    shrink "$tmp/shot.png" "$out/street$i-$name.png"
  done
done
for room in Bank BarberShop Casino; do
  ./play.sh --scene "$room" --frames 90 --screenshot "$tmp/shot.png" --data-dir "$tmp/data" "$@" >/dev/null 2>&1
  shrink "$tmp/shot.png" "$out/interior-$room.png"
done
rm -rf "$tmp"
echo "screenshots in $out"
