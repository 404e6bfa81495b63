#!/usr/bin/env bash
# Draws the empty city from fixed street-level poses in a real window (Xvfb when there is no display) and prints
# each pose's frame figures. Usage: tools/render-poses.sh [FRAMES] [SCENE] [GAME OPTIONS...] (e.g. --hour 21 --size 1920x1080)
set -euo pipefail
cd "$(dirname "$0")/.."
frames=${1:-600}
scene=${2:-City}
shift $(( $# < 2 ? $# : 2 ))
# X,Y,Z,YAW,PITCH in metres and degrees: along avenues, across intersections, along a pavement, into a block.
poses=(
  "0,1.8,280,0,0"
  "103,2.0,103,45,0"
  "-95,1.7,-150,90,3"
  "210,2.2,-290,200,-2"
  "-290,1.8,10,270,0"
)
./play.sh --scene "$scene" --frames 1 >/dev/null 2>&1 || true # build once
for p in "${poses[@]}"; do
  line=$(./play.sh --scene "$scene" --frames "$frames" --camera "$p" "$@" 2>/dev/null | grep '^frames=')
  echo "pose $p  $line"
done
