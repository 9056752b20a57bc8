#!/usr/bin/env bash
# Word-similarity figures of a model, ours beside scipy's and gensim's on the same vectors and files:
#   bench/similarity/run.sh MODEL.lexmodel PAIRS.tsv [PAIRS.tsv…]
# Pair files: two words and a score per line (tab separated for gensim), '#' lines skipped.
# RESTRICT=N limits all three to the N most frequent words (default: every word of the model).
set -euo pipefail
cd "$(dirname "$0")/../.."
if [ $# -lt 2 ]; then
  echo "usage: bench/similarity/run.sh MODEL.lexmodel PAIRS.tsv [PAIRS.tsv…]" >&2
  exit 2
fi

if ! /usr/bin/python3 -c 'import numpy, scipy, gensim' 2>/dev/null; then
  echo "installing numpy, scipy and gensim from Debian's packages" >&2
  apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq python3-numpy python3-scipy python3-gensim >/dev/null
fi

model="$1"
shift
restrict=()
if [ -n "${RESTRICT:-}" ]; then restrict=(--restrict-vocab "$RESTRICT"); fi

dotnet build -c Release -v quiet -nologo src/Lexicosmos.WordService >/dev/null
echo "== ours (evaluate --similarity)"
dotnet src/Lexicosmos.WordService/bin/Release/net10.0/Lexicosmos.WordService.dll evaluate --model "$model" --similarity "$@" "${restrict[@]}"
echo "== scipy.stats.spearmanr and gensim KeyedVectors.evaluate_word_pairs"
/usr/bin/python3 bench/similarity/compare.py "$model" "${RESTRICT:-0}" "$@"
