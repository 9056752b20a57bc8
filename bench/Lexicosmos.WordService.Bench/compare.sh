#!/usr/bin/env bash
# One run, side by side: BenchmarkDotNet figures for the neighbours query (search, layout, whole
# query) and, right after on the same vectors, gensim's most_similar and numpy's exact scan with
# one BLAS thread. Short jobs: the machine may be shared, so read ratios within one run.
#
#   bench/Lexicosmos.WordService.Bench/compare.sh [extra BenchmarkDotNet arguments]
set -euo pipefail
cd "$(dirname "$0")/../.."
if ! /usr/bin/python3 -c "import gensim, threadpoolctl" 2>/dev/null || [ ! -e /usr/lib/x86_64-linux-gnu/openblas-pthread/libopenblas.so.0 ]; then
  echo "installing gensim and OpenBLAS from Debian's packages" >&2
  apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq python3-gensim python3-threadpoolctl libopenblas0-pthread >/dev/null
fi
dotnet build -c Release -v quiet -nologo bench/Lexicosmos.WordService.Bench >/dev/null
dotnet bench/Lexicosmos.WordService.Bench/bin/Release/net10.0/Lexicosmos.WordService.Bench.dll \
  --filter '*NeighboursBenchmarks.Neighbours' '*NeighboursBenchmarks.NeighboursCached' '*NeighboursBenchmarks.Search*' '*NeighboursBenchmarks.LayoutOnly' '*NeighboursSequenceBenchmarks*' --job short "$@" \
  | grep --line-buffered -E "^\|" || true
env -u OPENBLAS_CORETYPE -u OPENBLAS_L2_SIZE /usr/bin/python3 bench/reference/most_similar.py data/en.lexmodel 1000
