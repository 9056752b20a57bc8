# Sourced by the bench scripts that start the word service themselves.

# wait_for_health PORT SECONDS: returns once GET /health on 127.0.0.1:PORT answers 200; after
# SECONDS it asks once more and fails (with curl's message) if the service is still not ready.
wait_for_health() {
  local port="$1" tries=$(( $2 * 10 ))
  for _ in $(seq 1 "$tries"); do
    if curl -fsS "http://127.0.0.1:${port}/health" >/dev/null 2>&1; then return 0; fi
    sleep 0.1
  done
  curl -fsS "http://127.0.0.1:${port}/health" >/dev/null
}
