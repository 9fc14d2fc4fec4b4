-- wrk script: counts the replies by status and prints them in one parseable line.
-- Arguments: a path to request instead of the URL's own (optional; "{n}" in it becomes a counter).
local threads = {}

function setup(thread)
  table.insert(threads, thread)
  thread:set("id", #threads)
end

function init(args)
  path = args[1]
  counter = 0
  statuses = {}
end

function request()
  if path == nil then return wrk.format("GET") end
  counter = counter + 1
  return wrk.format("GET", (path:gsub("{n}", "t" .. id .. "n" .. counter)))
end

function response(status, headers, body)
  statuses[status] = (statuses[status] or 0) + 1
end

done = function(summary, latency, requests)
  local totals = {}
  for _, thread in ipairs(threads) do
    local counted = thread:get("statuses")
    for status, n in pairs(counted) do totals[status] = (totals[status] or 0) + n end
  end
  local parts = {}
  for status, n in pairs(totals) do table.insert(parts, status .. ":" .. n) end
  table.sort(parts)
  io.write(string.format("STATUSES %s p99_ms=%.1f errors=%d\n", table.concat(parts, " "), latency:percentile(99) / 1000,
    summary.errors.connect + summary.errors.read + summary.errors.write + summary.errors.timeout))
end
