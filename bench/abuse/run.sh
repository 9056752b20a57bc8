#!/usr/bin/env bash
# Abuse runs against the word service on loopback, with its default limits: an idle-connection
# flood under a small descriptor limit (from a second loopback address, so /health from
# 127.0.0.1 shows whether the service still answers), the same flood with the per-address cap
# lifted, ids minted and rotated by one client against one id's allowance, one address asking
# for t-SNE layouts of 500 words (with the CPU time they cost), clients that leave in the middle
# of a body, and utf-7 forms; then connections that send nothing from 16 loopback addresses,
# kept up while /health is asked on the service's port and its health port; an honest client
# with an id beside a flooder at its own address (anonymous, then with an id of its own), against
# its count alone; and the latency of the first second after /health first says ready, against a
# later second. Prints the figures and what the log gained.
#
#   bench/abuse/run.sh [flood connections=2500] [descriptor limit=2048] [seconds per rate run=5]
#   SERVICE_DLL=/path/to/other/Lexicosmos.WordService.dll bench/abuse/run.sh   # the same runs against another build
set -euo pipefail
cd "$(dirname "$0")/../.."
source bench/lib/service.sh

FLOOD="${1:-2500}"
NOFILE="${2:-2048}"
SECONDS_PER_RUN="${3:-5}"
PORT="${PORT:-5183}"
HEALTH_PORT="${HEALTH_PORT:-5184}"
OUT="$(mktemp -d)"

DLL="${SERVICE_DLL:-}"
if [ -z "$DLL" ]; then
  dotnet build -c Release -v quiet -nologo src/Lexicosmos.WordService >/dev/null
  DLL=src/Lexicosmos.WordService/bin/Release/net10.0/Lexicosmos.WordService.dll
fi

SERVICE=
stop() { if [ -n "$SERVICE" ]; then kill "$SERVICE" 2>/dev/null || true; wait "$SERVICE" 2>/dev/null || true; SERVICE=; fi; }
trap 'stop; rm -rf "$OUT"' EXIT

# start NAME [settings...]: the service under the descriptor limit, on 127.0.0.1 only.
start() {
  local name="$1"; shift
  stop
  ( ulimit -n "$NOFILE"; exec dotnet "$DLL" --urls "http://127.0.0.1:${PORT}" \
      --WordService:DataDirectory="$OUT/state" "$@" ) >"$OUT/$name.log" 2>&1 &
  SERVICE=$!
  wait_for_health "$PORT" 10
}

report() {
  local name="$1"
  local alive=dead
  kill -0 "$SERVICE" 2>/dev/null && alive=alive
  if [ "$alive" = dead ]; then echo "$name: service dead; last log line: $(tail -1 "$OUT/$name.log" | cut -c1-200)"; SERVICE=; return; fi
  echo "$name: service $alive; open descriptors $(ls /proc/"$SERVICE"/fd 2>/dev/null | wc -l); log $(wc -l <"$OUT/$name.log") lines, $(wc -c <"$OUT/$name.log") bytes, $(grep -c 'abnormally\|   at ' "$OUT/$name.log" || true) stack or abnormal-end lines"
}

echo "machine: $(nproc) cores, shared with other work; descriptor limit for the service: $NOFILE"

start flood
python3 bench/abuse/abuse.py flood "$PORT" "$FLOOD" 12 127.0.0.2
report flood
stop

start flood-nocap --Connections:MaxConnectionsPerAddress=0
python3 bench/abuse/abuse.py flood "$PORT" "$FLOOD" 12 127.0.0.1
report flood-nocap
stop

start rates
python3 bench/abuse/abuse.py single "$PORT" "$SECONDS_PER_RUN"
sleep 3   # let the address bucket fill again
python3 bench/abuse/abuse.py minted "$PORT" "$SECONDS_PER_RUN"
report rates
stop

cpu() { awk '{print $14 + $15}' /proc/"$SERVICE"/stat; }
start tsne --WordService:Layout=Tsne
before=$(cpu)
python3 bench/abuse/abuse.py dear "$PORT" "$SECONDS_PER_RUN" 500
after=$(cpu)
echo "dear: service CPU over the run: $(awk -v t=$((after - before)) -v hz="$(getconf CLK_TCK)" -v s="$SECONDS_PER_RUN" 'BEGIN {printf "%.2f s, %.2f cores", t / hz, t / hz / s}')"
report tsne
stop

start broken
python3 bench/abuse/abuse.py halfbody "$PORT" 1000
python3 bench/abuse/abuse.py charset "$PORT" 200
report broken
stop

# Silent connections: the first byte never comes. Kept up for longer than the head time-out (10 s).
start silent --Connections:HealthPort="$HEALTH_PORT"
python3 bench/abuse/abuse.py silent "$PORT" "$HEALTH_PORT" "$FLOOD" 15
report silent
stop

# One address, an honest client with an id, and a flooder beside it.
start neighbour
python3 bench/abuse/abuse.py neighbour "$PORT" "$SECONDS_PER_RUN" 0
sleep 4   # the buckets fill again
python3 bench/abuse/abuse.py neighbour "$PORT" "$SECONDS_PER_RUN" 4 anonymous
sleep 4
python3 bench/abuse/abuse.py neighbour "$PORT" "$SECONDS_PER_RUN" 4 id
report neighbour
stop

# The first second after ready: sequential requests, every one a different word.
if ! /usr/bin/python3 -c "import numpy" 2>/dev/null; then
  echo "installing numpy from Debian's packages" >&2
  apt-get update -qq && apt-get install -y -qq python3-numpy >/dev/null
fi
/usr/bin/python3 bench/load/words.py data/en.lexmodel 5000 "$OUT/words.txt"
for run in 1 2; do
  ( ulimit -n "$NOFILE"; exec dotnet "$DLL" --urls "http://127.0.0.1:${PORT}" --RateLimits:Enabled=false \
      --WordService:DataDirectory="$OUT/state" ) >"$OUT/ready.log" 2>&1 &
  SERVICE=$!
  python3 bench/abuse/abuse.py firstsecond "$PORT" "$OUT/words.txt" "$SERVICE" | sed "s/^/run $run: /"
  echo "run $run: $(grep -o 'Warmed up with .*' "$OUT/ready.log" || echo 'no warm-up line')"
  stop
done

# A model file with 2,000 flipped bits, read into memory and memory-mapped (checked in the
# background): the load must be refused and /health and the form endpoints must say the model
# failed (503 without Retry-After) instead of serving garbage or saying it is still loading.
flipped_model() {
  local how="$1"; shift
  python3 - "$OUT/flipped.lexmodel" <<'PY'
import random, shutil, struct, sys
shutil.copy("data/en.lexmodel", sys.argv[1])
data = bytearray(open(sys.argv[1], "rb").read())
version, = struct.unpack_from("<H", data, 4)
words, = struct.unpack_from("<I", data, 16)
header = 40 if version >= 3 else 24
vectors = (header + words + 7) & ~7
rng = random.Random(27)
for _ in range(2000):
    data[rng.randrange(vectors, len(data))] ^= 1 << rng.randrange(8)
open(sys.argv[1], "wb").write(data)
PY
  stop
  rm -f "$OUT/flipped.lexmodel.hnsw"
  ( ulimit -n "$NOFILE"; exec dotnet "$DLL" --urls "http://127.0.0.1:${PORT}" \
      --WordService:DataDirectory="$OUT/state" --WordService:Languages:en:Model="$OUT/flipped.lexmodel" "$@" ) >"$OUT/flipped-$how.log" 2>&1 &
  SERVICE=$!
  local health="" start=$SECONDS
  while [ $((SECONDS - start)) -lt 120 ]; do
    health=$(curl -s -o "$OUT/health.json" -w '%{http_code}' "http://127.0.0.1:${PORT}/health" 2>/dev/null || true)
    if [ "$health" = 503 ] && grep -q 'failed to load' "$OUT/health.json"; then break; fi
    sleep 0.2
  done
  local neighbours
  neighbours=$(curl -s -D "$OUT/headers.txt" -o "$OUT/neighbours.json" -w '%{http_code}' -d 'id=&word=queen&amount=5' "http://127.0.0.1:${PORT}/neighbours" || true)
  echo "flipped-bit model ($how): after $((SECONDS - start)) s /health $health: $(python3 -c 'import json,sys; print(json.load(open(sys.argv[1])).get("detail","")[:150])' "$OUT/health.json" 2>/dev/null || head -c 150 "$OUT/health.json")"
  echo "flipped-bit model ($how): /neighbours $neighbours with $(grep -i -c '^retry-after:' "$OUT/headers.txt" || true) Retry-After headers: $(python3 -c 'import json,sys; m=json.load(open(sys.argv[1])); print(m.get("detail") or " ".join(m["message"]["word_labels"]))' "$OUT/neighbours.json" 2>/dev/null | cut -c1-120)"
  echo "flipped-bit model ($how): log says: $(grep -m1 -E 'fail|no longer served' "$OUT/flipped-$how.log" | cut -c1-220)"
  report "flipped-$how"
  stop
}

flipped_model in-memory
flipped_model mapped --WordService:Approximate:FromWords=1000
