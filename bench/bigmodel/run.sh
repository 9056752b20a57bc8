#!/usr/bin/env bash
# Big-vocabulary benchmark: makes a synthetic clustered model in fastText .vec form, imports it
# with the service's importer (which also builds the approximate index), starts the service on it
# on loopback (neighbour cache off, so every query searches), and prints import time, index build
# time, load time, resident memory, recall@50 against the exact scan, and HTTP latency per query
# beside numpy's exact scan (one BLAS thread).
#
#   bench/bigmodel/run.sh [count=600000] [dims=100] [queries=200]
#   WORK=/path bench/bigmodel/run.sh 2000000 300     # where the .vec, model and index go (default /tmp/lexicosmos-bigmodel)
set -euo pipefail
cd "$(dirname "$0")/../.."

COUNT="${1:-600000}"
DIMS="${2:-100}"
QUERIES="${3:-200}"
WORK="${WORK:-/tmp/lexicosmos-bigmodel}"
# A port nobody else on this machine is using right now.
PORT="${PORT:-$(/usr/bin/python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')}"
mkdir -p "$WORK"
VEC="$WORK/synthetic-${COUNT}x${DIMS}.vec"
MODEL="$WORK/synthetic-${COUNT}x${DIMS}.lexmodel"

need=()
/usr/bin/python3 -c "import numpy, threadpoolctl" 2>/dev/null || need+=(python3-numpy python3-threadpoolctl)
[ -e /usr/lib/x86_64-linux-gnu/openblas-pthread/libopenblas.so.0 ] || need+=(libopenblas0-pthread)
if [ ${#need[@]} -gt 0 ]; then
  echo "installing ${need[*]} from Debian's packages" >&2
  apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null
fi

dotnet build -c Release -v quiet -nologo src/Lexicosmos.WordService >/dev/null
# A private copy of the build, so rebuilding the tree during a long run cannot touch what runs.
rm -rf "$WORK/service" && cp -r src/Lexicosmos.WordService/bin/Release/net10.0 "$WORK/service"
SERVICE_DLL="$WORK/service/Lexicosmos.WordService.dll"

if [ ! -s "$VEC" ]; then
  start=$(date +%s%N)
  /usr/bin/python3 bench/bigmodel/make_vec.py "$COUNT" "$DIMS" "$VEC"
  echo "made $VEC in $(( ($(date +%s%N) - start) / 1000000 )) ms"
fi

rm -f "$MODEL" "$MODEL.hnsw"
dotnet "$SERVICE_DLL" import --format fasttext --input "$VEC" --output "$MODEL" --quiet

STATE="$(mktemp -d)"
start=$(date +%s%N)
dotnet "$SERVICE_DLL" --urls "http://127.0.0.1:${PORT}" --RateLimits:Enabled=false \
  --WordService:DataDirectory="$STATE" --WordService:Languages:en:Model="$MODEL" \
  --WordService:NeighbourCacheEntries=0 >"$STATE/service.log" 2>&1 &
SERVICE=$!
trap 'kill "$SERVICE" 2>/dev/null || true; wait "$SERVICE" 2>/dev/null || true; rm -rf "$STATE"' EXIT
for _ in $(seq 1 1200); do
  if curl -fsS "http://127.0.0.1:${PORT}/health" >/dev/null 2>&1; then break; fi
  kill -0 "$SERVICE" 2>/dev/null || { cat "$STATE/service.log"; exit 1; }
  sleep 0.1
done
curl -fsS "http://127.0.0.1:${PORT}/health" >/dev/null
echo "service ready (model mapped, index opened, warm-up done) $(( ($(date +%s%N) - start) / 1000000 )) ms after start"
grep -E "Loaded language|approximate index|Warmed up" "$STATE/service.log" | sed 's/^/  log: /' || true

env -u OPENBLAS_CORETYPE -u OPENBLAS_L2_SIZE /usr/bin/python3 bench/bigmodel/measure.py "$MODEL" "$PORT" "$SERVICE" "$QUERIES"
