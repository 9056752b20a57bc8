#!/usr/bin/env bash
# Load run against the word service on loopback: builds it in Release, starts it with rate limits
# off on a free local port, waits for /health, drives it with wrk for a bounded time, then stops it.
#
# The measured run starts as soon as /health says ready (the service warms itself up before that),
# so the figures are those of a fresh start.
#
#   bench/load/run.sh [seconds=15] [connections=64] [threads=4]
#   AMOUNT=10 bench/load/run.sh      # neighbours per request (default 50)
#   LOG=on bench/load/run.sh         # also write the per-request log line (Debug level; off by default)
#   WARMUP=5 bench/load/run.sh       # drive wrk for this many seconds before the measured run (default 0)
#   SERVICE_DLL=/path/to/other/Lexicosmos.WordService.dll bench/load/run.sh   # the same run against another build
#   CACHE=0 bench/load/run.sh        # neighbour cache entries (default: the service's 1,024; 0 = every request searches)
#   MODE=common bench/load/run.sh    # 100 common words, which the cache answers once it has seen them; the default,
#                                    # MODE=distinct, walks through 5,000 words of the model, so the cache answers none
set -euo pipefail
cd "$(dirname "$0")/../.."
source bench/lib/service.sh

DURATION="${1:-15}"
CONNECTIONS="${2:-64}"
THREADS="${3:-4}"
PORT="${PORT:-5181}"
OUT="$(mktemp -d)"

if ! command -v wrk >/dev/null; then
  echo "installing wrk from Debian's packages" >&2
  apt-get update -qq && apt-get install -y -qq wrk >/dev/null
fi

DLL="${SERVICE_DLL:-}"
if [ -z "$DLL" ]; then
  dotnet build -c Release -v quiet -nologo src/Lexicosmos.WordService >/dev/null
  DLL=src/Lexicosmos.WordService/bin/Release/net10.0/Lexicosmos.WordService.dll
fi

MODE="${MODE:-distinct}"
WORDS=
case "$MODE" in
  distinct)
    if ! /usr/bin/python3 -c "import numpy" 2>/dev/null; then
      echo "installing numpy from Debian's packages" >&2
      apt-get update -qq && apt-get install -y -qq python3-numpy >/dev/null
    fi
    WORDS="$OUT/words.txt"
    /usr/bin/python3 bench/load/words.py data/en.lexmodel 5000 "$WORDS"
    ;;
  common) ;;
  *) echo "MODE is distinct or common, not $MODE" >&2; exit 2 ;;
esac
export WORDS THREADS

LOGLEVEL=Information
if [ "${LOG:-off}" = "on" ]; then LOGLEVEL=Debug; fi

dotnet "$DLL" \
  --urls "http://127.0.0.1:${PORT}" \
  --RateLimits:Enabled=false \
  --WordService:DataDirectory="$OUT/state" \
  --Logging:LogLevel:Lexicosmos.WordService.Http="$LOGLEVEL" \
  ${CACHE:+--WordService:NeighbourCacheEntries="$CACHE"} \
  >"$OUT/service.log" 2>&1 &
SERVICE=$!
trap 'kill "$SERVICE" 2>/dev/null || true; wait "$SERVICE" 2>/dev/null || true' EXIT

wait_for_health "$PORT" 10

if [ "${WARMUP:-0}" -gt 0 ]; then
  wrk -t"$THREADS" -c"$CONNECTIONS" -d"${WARMUP}s" -s bench/load/neighbours.lua "http://127.0.0.1:${PORT}" >/dev/null
fi
if [ "${CACHE:-1024}" = "0" ]; then CACHED="off"; else CACHED="on (${CACHE:-1024} entries)"; fi
case "$MODE" in
  distinct) echo "words: 5000 distinct words of the model, each thread through its own share; neighbour cache: $CACHED, too small to answer any of them" ;;
  common) echo "words: 100 common words, repeated; neighbour cache: $CACHED$([ "$CACHED" = off ] || echo ", which answers nearly all of them")" ;;
esac
wrk -t"$THREADS" -c"$CONNECTIONS" -d"${DURATION}s" --timeout 5s --latency -s bench/load/neighbours.lua "http://127.0.0.1:${PORT}"

echo "service log lines written: $(wc -l <"$OUT/service.log"); last: $(tail -1 "$OUT/service.log")"
rm -rf "$OUT"
