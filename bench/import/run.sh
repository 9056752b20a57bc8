#!/usr/bin/env bash
# Peak memory of the import command against the floats of the model it builds: the bundled GloVe
# file, a larger synthetic GloVe text file (gzip) and a synthetic word2vec binary file. The
# figure that matters is (peak RSS − the runtime's own RSS) / model floats; the runtime's own is
# measured by importing a one-line file.
#
#   bench/import/run.sh [synthetic words=100000] [dimensions=300]
#   REFERENCE_DLL=/path/to/other/Lexicosmos.WordService.dll bench/import/run.sh   # the same files through another build too
set -euo pipefail
cd "$(dirname "$0")/../.."

WORDS="${1:-100000}"
DIMS="${2:-300}"
GLOVE=/work/shared/data/glove.6B.100d.top50k.txt.gz
OUT="$(mktemp -d)"
trap 'rm -rf "$OUT"' EXIT

dotnet build -c Release -v quiet -nologo src/Lexicosmos.WordService >/dev/null
DLL=src/Lexicosmos.WordService/bin/Release/net10.0/Lexicosmos.WordService.dll

# measure NAME FORMAT INPUT: prints peak RSS, time and the import's own summary, for this build
# and, when REFERENCE_DLL is set, for that one.
measure() {
  measure_with "$DLL" "$@"
  if [ -n "${REFERENCE_DLL:-}" ]; then measure_with "$REFERENCE_DLL" "$1 (ref)" "$2" "$3"; fi
}

measure_with() {
  local dll="$1" name="$2" format="$3" input="$4"
  /usr/bin/time -f "%M %e" -o "$OUT/time" dotnet "$dll" import --format "$format" --input "$input" --output "$OUT/model.lexmodel" --quiet >"$OUT/$name.out"
  read -r kb seconds <"$OUT/time"
  local kept dims
  kept=$(grep -o 'Imported [0-9,]* words' "$OUT/$name.out" | tr -dc '0-9')
  dims=$(grep -o '× [0-9]* dimensions' "$OUT/$name.out" | tr -dc '0-9')
  awk -v n="$name" -v kb="$kb" -v base="$BASE" -v kept="$kept" -v dims="$dims" -v s="$seconds" 'BEGIN {
    floats = kept * dims * 4 / 1048576; peak = kb / 1024; own = (kb - base) / 1024
    printf "%-22s %9d words × %4d: floats %7.1f MB, peak RSS %7.1f MB (%.1f above the runtime) = %.2f × floats, %.1f s\n", n, kept, dims, floats, peak, own, own / floats, s }'
}

printf 'w 1 2 3\n' >"$OUT/one.txt"
/usr/bin/time -f "%M" -o "$OUT/time" dotnet "$DLL" import --format glove --input "$OUT/one.txt" --output "$OUT/one.lexmodel" --quiet >/dev/null
BASE=$(cat "$OUT/time")
echo "machine: $(nproc) cores, shared with other work; runtime's own peak RSS (one-line import): $((BASE / 1024)) MB"

measure glove-50k glove "$GLOVE"
python3 bench/import/synth.py text "$WORDS" "$DIMS" "$OUT/synth.txt"
gzip -1 "$OUT/synth.txt"
measure synth-text-gz glove "$OUT/synth.txt.gz"
rm -f "$OUT/synth.txt.gz"
python3 bench/import/synth.py binary $((WORDS * 2)) "$DIMS" "$OUT/synth.bin"
measure synth-binary word2vec-binary "$OUT/synth.bin"
