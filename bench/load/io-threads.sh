#!/usr/bin/env bash
# A lone client's requests answered on the socket's I/O thread, on and off, in alternation in one
# run: two fresh services side by side (the second with DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS=0,
# which turns the answering off), rate limits and the neighbour cache off, and round after round
# the same requests sent to each in turn (on first in even rounds, off first in odd ones), so
# load from other processes on the machine falls on both alike. Figures:
#   - wrk -t1 -c1 /neighbours (amount 50, every request another word, as first-requests.sh asks):
#     the median latency of each round's requests;
#   - wrk -t1 -c1 GET /health: the same for a request with no work behind it;
#   - wrk -t4 -c32 /neighbours for a few seconds: time per request under load (1 / throughput),
#     where the lone-client rule must send every request to the thread pool.
# Each line gives the medians over the rounds and the median of the rounds' on/off ratios.
#
#   bench/load/io-threads.sh [rounds=12] [requests-per-round=400] [load-seconds=3]
#   ON_ENV="DOTNET_SYSTEM_NET_SOCKETS_THREAD_COUNT=4" bench/load/io-threads.sh   # more settings for the "on" service
#   CACHE=1024 bench/load/io-threads.sh                                           # neighbour cache entries (default 0)
set -euo pipefail
cd "$(dirname "$0")/../.."
source bench/lib/service.sh
ROUNDS="${1:-12}"
PER_ROUND="${2:-400}"
LOAD_SECONDS="${3:-3}"
MODEL="$(realpath data/en.lexmodel)"

if ! command -v wrk >/dev/null; then
  echo "installing wrk from Debian's packages" >&2
  apt-get update -qq && apt-get install -y -qq wrk >/dev/null
fi

dotnet build -c Release -v quiet -nologo src/Lexicosmos.WordService >/dev/null
STATE="$(mktemp -d)"
PIDS=()
trap 'for p in "${PIDS[@]}"; do kill "$p" 2>/dev/null || true; wait "$p" 2>/dev/null || true; done; rm -rf "$STATE"' EXIT

free_port() { /usr/bin/python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])'; }

# start NAME PORT [VAR=value …]: a fresh service in the background.
start() {
  local name="$1" port="$2"
  shift 2
  env "$@" dotnet src/Lexicosmos.WordService/bin/Release/net10.0/Lexicosmos.WordService.dll --urls "http://127.0.0.1:${port}" \
    --RateLimits:Enabled=false --WordService:DataDirectory="$STATE/$name" --WordService:NeighbourCacheEntries="${CACHE:-0}" \
    --WordService:Languages:en:Model="$MODEL" >"$STATE/$name.log" 2>&1 &
  PIDS+=($!)
}

# The words first-requests.sh asks for: words[(i · 7919) mod searchable], i from 0.
/usr/bin/python3 - "$MODEL" "$STATE/words.txt" "$((100 + ROUNDS * PER_ROUND + 2 * PER_ROUND))" <<'PY'
import struct, sys
data = open(sys.argv[1], "rb").read()
_, _, _, count, word_bytes = struct.unpack_from("<HHIII", data, 4)
words = data[24:24 + word_bytes].decode("utf-8").split("\n")[:count]
limit = min(count, (7 * count + 9) // 10)
with open(sys.argv[2], "w", encoding="utf-8") as f:
    f.writelines(words[(i * 7919) % limit] + "\n" for i in range(int(sys.argv[3])))
PY

ON_PORT="$(free_port)"
start on "$ON_PORT" ${ON_ENV:-}
OFF_PORT="$(free_port)"
start off "$OFF_PORT" DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS=0
wait_for_health "$ON_PORT" 60
wait_for_health "$OFF_PORT" 60

# median PORT FIRST COUNT PATH: the median latency (ms) of COUNT requests over one connection.
median() {
  WORDS="$STATE/words.txt" FIRST="$2" COUNT="$3" PATH_="$4" \
    wrk -t1 -c1 -d600s --timeout 5s -s bench/load/sequential.lua "http://127.0.0.1:$1" | sed -n 's/^RESULT.*median_ms=\([0-9.]*\).*/\1/p'
}

# per_request PORT: µs per request with 32 connections on 4 threads for LOAD_SECONDS (the service's cache is off).
per_request() {
  wrk -t4 -c32 -d"${LOAD_SECONDS}s" -s bench/load/neighbours.lua "http://127.0.0.1:$1" \
    | awk '/^Requests\/sec:/ {printf "%.3f\n", 1e6 / $2}'
}

# Warm both (the first requests after /health still settle the connection and the JIT).
median "$ON_PORT" 0 "$PER_ROUND" /neighbours >/dev/null
median "$OFF_PORT" 0 "$PER_ROUND" /neighbours >/dev/null

: >"$STATE/rounds.txt"
for r in $(seq 0 $((ROUNDS - 1))); do
  first=$((100 + r * PER_ROUND))
  if [ $((r % 2)) -eq 0 ]; then order="on off"; else order="off on"; fi
  for mode in $order; do
    port="$ON_PORT"; [ "$mode" = off ] && port="$OFF_PORT"
    echo "neighbours $r $mode $(median "$port" "$first" "$PER_ROUND" /neighbours)" >>"$STATE/rounds.txt"
    echo "health $r $mode $(median "$port" 0 "$PER_ROUND" /health)" >>"$STATE/rounds.txt"
    echo "load $r $mode $(per_request "$port")" >>"$STATE/rounds.txt"
  done
done

/usr/bin/python3 - "$STATE/rounds.txt" "$ROUNDS" <<'PY'
import statistics, sys
rows = [line.split() for line in open(sys.argv[1])]
def quantile(values, q):
    values = sorted(values)
    at = q * (len(values) - 1)
    low = int(at)
    high = min(low + 1, len(values) - 1)
    return values[low] + (values[high] - values[low]) * (at - low)
names = {
    "neighbours": ("wrk -t1 -c1 POST /neighbours amount 50, median latency", 1000, "µs"),
    "health": ("wrk -t1 -c1 GET /health, median latency", 1000, "µs"),
    "load": ("wrk -t4 -c32 /neighbours, time per request (1 / throughput)", 1, "µs"),
}
for figure, (label, scale, unit) in names.items():
    on = {int(r[1]): float(r[3]) * scale for r in rows if r[0] == figure and r[2] == "on"}
    off = {int(r[1]): float(r[3]) * scale for r in rows if r[0] == figure and r[2] == "off"}
    ratios = [on[k] / off[k] for k in on]
    ratio = statistics.median(ratios)
    print(f"| I/O-thread answering of a lone client | {label} | {statistics.median(on.values()):.1f} {unit} | "
          f"{statistics.median(off.values()):.1f} {unit} | {ratio:.3f} ({quantile(ratios, 0.25):.3f}–{quantile(ratios, 0.75):.3f}) | "
          f"{sys.argv[2]} | {'yes' if ratio <= 0.95 else 'no'} |")
PY
