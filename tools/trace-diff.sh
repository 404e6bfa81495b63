#!/usr/bin/env bash
# Plays the busy city twice in two processes with the same seed and the same input, the second with a much bigger
# heap (a different collection pattern, as another machine or run has), traces every frame's state hash and the
# physics world's own state, and shows the first frame where they part and the objects, bodies and contacts that
# differ there. Usage: tools/trace-diff.sh [SEED] [FRAMES]
set -euo pipefail
cd "$(dirname "$0")/.."
seed=${1:-1}
frames=${2:-6000}
out=$(mktemp -d)
dotnet build -c Release bench/Bench -nologo -v q >/dev/null
bench="dotnet bench/Bench/bin/Release/net10.0/Skyline.Bench.dll trace"
$bench "$seed" "$frames" "$out/a.txt" 2>/dev/null &
DOTNET_GCgen0size=0x8000000 SKYLINE_TRACE_BALLAST_MB=300 $bench "$seed" "$frames" "$out/b.txt" 2>/dev/null
wait
first=$(paste -d' ' "$out/a.txt" "$out/b.txt" | awk '$2 != $6 || $3 != $7 { print $1; exit }')
if [ -z "$first" ]; then
  echo "same: $frames frames of seed $seed gave the same state and physics in both processes (traces in $out)"
  exit 0
fi
echo "first difference at frame $first (columns: frame, state hash, physics hash, time scale):"
paste -d' ' "$out/a.txt" "$out/b.txt" | sed -n "$((first > 0 ? first : 1)),$((first + 2))p"
$bench "$seed" "$((first + 1))" "$out/a-detail.txt" "$first" >/dev/null 2>&1 &
DOTNET_GCgen0size=0x8000000 SKYLINE_TRACE_BALLAST_MB=300 $bench "$seed" "$((first + 1))" "$out/b-detail.txt" "$first" >/dev/null 2>&1
wait
# Contacts are listed in the library's own order, which may differ without harm: compare them sorted.
for side in a b; do
  grep -v '^contact ' "$out/$side-detail.txt.detail" > "$out/$side.objects" || true
  grep '^contact ' "$out/$side-detail.txt.detail" | cut -d' ' -f3- | sort > "$out/$side.contacts" || true
done
echo "objects and bodies that differ (< first process, > second):"
diff "$out/a.objects" "$out/b.objects" | head -40 || true
echo "contacts that differ:"
diff "$out/a.contacts" "$out/b.contacts" | head -20 || true
echo "traces and details in $out"
exit 1
