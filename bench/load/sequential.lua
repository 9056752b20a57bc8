-- wrk script for one connection, sequential requests: sends a counted number of requests and
-- stops, so a run is "requests FIRST+1 .. FIRST+COUNT" of a word list, as the Python client
-- measures them. Environment:
--   WORDS  file with one word a line (every request the next word; the list wraps)
--   FIRST  index of the first word to send (0-based; default 0)
--   COUNT  responses to wait for before stopping (default: the whole list)
--   PATH_  "/neighbours" (default) or "/health" (then a GET, words unused)
--   AMOUNT neighbours per request (default 50)
-- Run with -t1 -c1 and a -d long enough to cover COUNT (the run ends at COUNT); done() prints one RESULT line.

local words = {}
for line in io.lines(os.getenv("WORDS")) do
  words[#words + 1] = line
end

local first = tonumber(os.getenv("FIRST") or "0")
local count = tonumber(os.getenv("COUNT") or tostring(#words))
local path = os.getenv("PATH_") or "/neighbours"
local amount = os.getenv("AMOUNT") or "50"
local headers = { ["Content-Type"] = "application/x-www-form-urlencoded" }
local sent = 0
local received = 0
local failed = 0

function request()
  if path == "/health" then
    return wrk.format("GET", "/health")
  end
  local word = words[((first + sent) % #words) + 1]
  sent = sent + 1
  -- The word goes into the form as is, as the Python client sends it.
  return wrk.format("POST", path, headers, "id=&word=" .. word .. "&amount=" .. amount)
end

function response(status, headers, body)
  received = received + 1
  if status ~= 200 then
    failed = failed + 1
  end
  if received == count then
    wrk.thread:stop()
    -- wrk's main thread sleeps out -d whatever its threads do; an interrupt ends the run. It is
    -- sent once this thread has left its loop, so that the main thread is the one to take it.
    local stat = io.open("/proc/self/stat")
    local pid = stat:read("*n")
    stat:close()
    os.execute("(sleep 0.1; kill -INT " .. pid .. ") &")
  end
end

function done(summary, latency, requests)
  local errors = summary.errors
  local total_errors = errors.connect + errors.read + errors.write + errors.status + errors.timeout
  io.write(string.format(
    "RESULT requests=%d median_ms=%.3f mean_ms=%.3f p90_ms=%.3f p99_ms=%.3f errors=%d\n",
    summary.requests, latency:percentile(50) / 1000, latency.mean / 1000, latency:percentile(90) / 1000,
    latency:percentile(99) / 1000, total_errors))
end
