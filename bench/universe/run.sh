#!/usr/bin/env bash
# The universe map beside umap-learn's, on the same words and the same cores in the same run:
#   bench/universe/run.sh [MODEL.lexmodel]          (default: the bundled data/en.lexmodel)
# THREADS=N cores for both (default 8). Ours runs before and after umap-learn, so a change in
# the machine's load during the run shows as a difference between our two times.
# Prints both times, both neighbourhood preservation@10 figures (one seeded sample of 2,000
# searchable words, the same definition for both maps) and the ratios.
# umap-learn comes from Debian's packages, for this comparison only.
set -euo pipefail
cd "$(dirname "$0")/../.."
model="${1:-data/en.lexmodel}"
threads="${THREADS:-8}"

if ! /usr/bin/python3 -c 'import umap, numpy' 2>/dev/null; then
  echo "installing umap-learn from Debian's packages" >&2
  apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq umap-learn >/dev/null
fi

dotnet build -c Release -v quiet -nologo src/Lexicosmos.WordService >/dev/null
service=src/Lexicosmos.WordService/bin/Release/net10.0/Lexicosmos.WordService.dll
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT

ours() {
  local start end
  start=$(date +%s.%N)
  dotnet "$service" universe "$model" --csv "$out/ours.csv" --threads "$threads" --quiet > "$out/ours-$1.txt"
  end=$(date +%s.%N)
  echo "$end - $start" | bc > "$out/ours-$1.wall"
  cat "$out/ours-$1.txt" | head -1
}

echo "== ours (universe --threads $threads), before"
ours 1
echo "== umap-learn (n_neighbors 15, cosine, 3 components, $threads threads)"
NUMBA_NUM_THREADS="$threads" OMP_NUM_THREADS="$threads" /usr/bin/python3 bench/universe/umap_map.py "$model" "$out/umap.npy" "$threads" > "$out/umap.txt"
cat "$out/umap.txt"
echo "== ours, after"
ours 2

echo "== side by side (preservation over one sample, computed the same way for both)"
/usr/bin/python3 bench/universe/compare.py "$model" "$out/ours.csv" "$out/umap.npy" \
  "$(sed -n 's/.* in \([0-9.]*\) s on.*/\1/p' "$out/ours-1.txt")" \
  "$(sed -n 's/.* in \([0-9.]*\) s on.*/\1/p' "$out/ours-2.txt")" \
  "$(cat "$out/ours-1.wall")" "$(cat "$out/ours-2.wall")" \
  "$(sed -n 's/^umap-learn fit \([0-9.]*\) s.*/\1/p' "$out/umap.txt")"
