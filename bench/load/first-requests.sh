#!/usr/bin/env bash
# Fast from the first request: starts the word service fresh (Release, neighbour cache off so
# every request scans), sends sequential /neighbours requests over one connection, and prints
# their latency from the 101st on beside gensim's most_similar on the same vectors (one BLAS
# thread) measured in the same run.
#
# Two clients, each against its own fresh service: wrk with one thread and one connection (a
# client that costs a few microseconds a request, so the figure is the service's and the
# loopback's), then Python's http.client (which spends a good part of a request parsing the
# reply head itself). Both send the same words in the same order: every request a different
# word from the whole searchable vocabulary. Each also times GET /health, the floor of the
# client, the loopback and the server with no work behind it. The ratio the service is held
# to is wrk's; Python's is printed beside it.
#
#   bench/load/first-requests.sh [model=data/en.lexmodel] [skip=100] [measured=2000]
#   SERVER_TIMES=1 bench/load/first-requests.sh   # a third pass with the request log on (Debug),
#                                                 # for the time spent inside the server
# Pin it with taskset on a shared machine: taskset -c 9-14 bench/load/first-requests.sh
set -euo pipefail
cd "$(dirname "$0")/../.."
source bench/lib/service.sh
MODEL="$(realpath "${1:-data/en.lexmodel}")"
SKIP="${2:-100}"
MEASURED="${3:-2000}"

if ! /usr/bin/python3 -c "import gensim, threadpoolctl" 2>/dev/null || [ ! -e /usr/lib/x86_64-linux-gnu/openblas-pthread/libopenblas.so.0 ]; then
  echo "installing gensim and OpenBLAS from Debian's packages" >&2
  apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq python3-gensim python3-threadpoolctl libopenblas0-pthread >/dev/null
fi
if ! command -v wrk >/dev/null; then
  echo "installing wrk from Debian's packages" >&2
  apt-get update -qq && apt-get install -y -qq wrk >/dev/null
fi

dotnet build -c Release -v quiet -nologo src/Lexicosmos.WordService >/dev/null
STATE="$(mktemp -d)"
SERVICE=
stop_service() {
  if [ -n "$SERVICE" ]; then
    kill "$SERVICE" 2>/dev/null || true
    wait "$SERVICE" 2>/dev/null || true
    SERVICE=
  fi
}
trap 'stop_service; rm -rf "$STATE"' EXIT

# start_service LOG-LEVEL: a fresh service on a free port, ready once /health answers.
start_service() {
  PORT="$(/usr/bin/python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])' 2>/dev/null || echo 5184)"
  rm -rf "$STATE/data"
  dotnet src/Lexicosmos.WordService/bin/Release/net10.0/Lexicosmos.WordService.dll --urls "http://127.0.0.1:${PORT}" \
    --RateLimits:Enabled=false --WordService:DataDirectory="$STATE/data" --WordService:NeighbourCacheEntries=0 \
    --Logging:LogLevel:Lexicosmos.WordService.Http="$1" \
    --WordService:Languages:en:Model="$MODEL" >"$STATE/service.log" 2>&1 &
  SERVICE=$!
  wait_for_health "$PORT" 30
}

# sequential FIRST COUNT PATH: COUNT requests over one connection, from word FIRST on; prints wrk's RESULT line.
sequential() {
  WORDS="$STATE/words.txt" FIRST="$1" COUNT="$2" PATH_="$3" \
    wrk -t1 -c1 -d600s --timeout 5s -s bench/load/sequential.lua "http://127.0.0.1:${PORT}" | grep '^RESULT'
}
median_of() { sed -n 's/.*median_ms=\([0-9.]*\).*/\1/p' <<<"$1"; }

/usr/bin/python3 bench/load/first_requests.py --words "$MODEL" "$STATE/words.txt" "$SKIP" "$MEASURED"

start_service Information
sequential 0 "$SKIP" /neighbours >/dev/null
NEIGHBOURS="$(sequential "$SKIP" "$MEASURED" /neighbours)"
HEALTH="$(sequential 0 "$MEASURED" /health)"
stop_service
echo "wrk -t1 -c1 /neighbours from request $((SKIP + 1)), $MEASURED requests: $NEIGHBOURS"
echo "wrk -t1 -c1 GET /health, same connection setup: $HEALTH"
{
  echo "wrk -t1 -c1 HTTP /neighbours amount=50 from request $((SKIP + 1)) $(median_of "$NEIGHBOURS")"
  echo "wrk -t1 -c1 HTTP GET /health $(median_of "$HEALTH")"
} >"$STATE/medians.txt"

if [ "${SERVER_TIMES:-0}" = "1" ]; then
  # The request log's line holds the time from the first middleware to the reply's end.
  start_service Debug
  sequential 0 "$((SKIP + MEASURED))" /neighbours >/dev/null
  stop_service
  SERVER_MEDIAN="$(grep -o 'POST /neighbours 200 [0-9.]* ms' "$STATE/service.log" | tail -n "$MEASURED" | awk '{print $4}' | sort -g \
    | awk '{v[NR] = $1} END {print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2}')"
  echo "inside the server (request log, Debug), /neighbours from request $((SKIP + 1)) $SERVER_MEDIAN" >>"$STATE/medians.txt"
fi

start_service Information
env -u OPENBLAS_CORETYPE -u OPENBLAS_L2_SIZE /usr/bin/python3 bench/load/first_requests.py "$MODEL" "$PORT" "$SKIP" "$MEASURED" "$STATE/medians.txt"
