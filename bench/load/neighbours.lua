-- wrk script: neighbours requests as the app sends them (URL-encoded form, empty id before
-- registration). Environment:
--   WORDS   file with one (URL-encoded) word a line: each thread walks through it from its own
--           share of the list, so with 5,000 words no word comes back within 1,024 requests and
--           the neighbour cache answers none (run.sh's default, "distinct").
--           Unset: cycling through the 100 common words below, which all fit in the cache, so
--           with it on this measures cached replies ("common").
--   AMOUNT  how many neighbours each request asks for; 50 by default.

local words = {
  "king", "queen", "prince", "earth", "planet", "moon", "star", "galaxy", "river", "mountain",
  "ocean", "forest", "city", "music", "science", "computer", "language", "history", "family", "friend",
  "water", "fire", "light", "night", "morning", "summer", "winter", "school", "teacher", "student",
  "doctor", "hospital", "money", "market", "bank", "war", "peace", "love", "time", "space",
  "book", "film", "song", "game", "team", "player", "coach", "car", "train", "plane",
  "horse", "dog", "cat", "bird", "fish", "tree", "flower", "apple", "bread", "coffee",
  "house", "garden", "road", "bridge", "island", "desert", "storm", "rain", "snow", "wind",
  "gold", "silver", "iron", "stone", "glass", "paper", "church", "castle", "army", "ship",
  "president", "government", "law", "court", "police", "election", "party", "country", "france", "china",
  "red", "blue", "green", "happy", "strong", "ancient", "modern", "quick", "dark", "bright",
}

local file = os.getenv("WORDS")
if file and file ~= "" then
  words = {}
  for line in io.lines(file) do
    words[#words + 1] = line
  end
end

local amount = os.getenv("AMOUNT") or "50"
local counter = 0
local threads = 0

function setup(thread)
  -- Evenly spread starting points (THREADS: wrk's thread count): the threads keep the same
  -- distance through the list, so no thread asks for a word another asked for just before.
  thread:set("offset", threads * math.floor(#words / tonumber(os.getenv("THREADS") or "4")))
  threads = threads + 1
end

function request()
  counter = counter + 1
  local word = words[((counter + (offset or 0)) % #words) + 1]
  local body = "id=&word=" .. word .. "&amount=" .. amount
  return wrk.format("POST", "/neighbours", { ["Content-Type"] = "application/x-www-form-urlencoded" }, body)
end

function done(summary, latency, requests)
  local errors = summary.errors
  local total_errors = errors.connect + errors.read + errors.write + errors.status + errors.timeout
  io.write(string.format(
    "RESULT requests=%d duration_s=%.1f rps=%.0f p50_ms=%.3f p90_ms=%.3f p99_ms=%.3f max_ms=%.3f errors=%d (connect %d, read %d, write %d, non-2xx %d, timeout %d)\n",
    summary.requests, summary.duration / 1e6, summary.requests / (summary.duration / 1e6),
    latency:percentile(50) / 1000, latency:percentile(90) / 1000, latency:percentile(99) / 1000, latency.max / 1000,
    total_errors, errors.connect, errors.read, errors.write, errors.status, errors.timeout))
end
