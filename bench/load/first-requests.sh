#!/usr/bin/env bash
# Fast from the first request: starts the word service fresh (Release, neighbour cache off so
# every request scans), sends sequential /neighbours requests over one connection, and prints
# their latency from the 101st on beside gensim's most_similar on the same vectors (one BLAS
# thread) measured in the same run.
#
#   bench/load/first-requests.sh [model=data/en.lexmodel] [skip=100] [measured=2000]
set -euo pipefail
cd "$(dirname "$0")/../.."
MODEL="$(realpath "${1:-data/en.lexmodel}")"
SKIP="${2:-100}"
MEASURED="${3:-2000}"
PORT="$(/usr/bin/python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])' 2>/dev/null || echo 5184)"

if ! /usr/bin/python3 -c "import gensim, threadpoolctl" 2>/dev/null || [ ! -e /usr/lib/x86_64-linux-gnu/openblas-pthread/libopenblas.so.0 ]; then
  echo "installing gensim and OpenBLAS from Debian's packages" >&2
  apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq python3-gensim python3-threadpoolctl libopenblas0-pthread >/dev/null
fi

dotnet build -c Release -v quiet -nologo src/Lexicosmos.WordService >/dev/null
STATE="$(mktemp -d)"
dotnet src/Lexicosmos.WordService/bin/Release/net10.0/Lexicosmos.WordService.dll --urls "http://127.0.0.1:${PORT}" \
  --RateLimits:Enabled=false --WordService:DataDirectory="$STATE" --WordService:NeighbourCacheEntries=0 \
  --WordService:Languages:en:Model="$MODEL" >"$STATE/service.log" 2>&1 &
SERVICE=$!
trap 'kill "$SERVICE" 2>/dev/null || true; wait "$SERVICE" 2>/dev/null || true; rm -rf "$STATE"' EXIT
for _ in $(seq 1 300); do
  if curl -fsS "http://127.0.0.1:${PORT}/health" >/dev/null 2>&1; then break; fi
  sleep 0.1
done
curl -fsS "http://127.0.0.1:${PORT}/health" >/dev/null
env -u OPENBLAS_CORETYPE -u OPENBLAS_L2_SIZE /usr/bin/python3 bench/load/first_requests.py "$MODEL" "$PORT" "$SKIP" "$MEASURED"
