#!/usr/bin/env bash
# Abuse runs against the word service on loopback, with its default limits: an idle-connection
# flood under a small descriptor limit (from a second loopback address, so /health from
# 127.0.0.1 shows whether the service still answers), the same flood with the per-address cap
# lifted, ids minted and rotated by one client against one id's allowance, one address asking
# for t-SNE layouts of 500 words (with the CPU time they cost), clients that leave in the middle
# of a body, and utf-7 forms. Prints the figures and what the log gained.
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
