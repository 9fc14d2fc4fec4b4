-- wrk script: reads of the daily board and the web page, each request for a random player or country.
-- Arguments: the kind of read (rank, rank-country, top-country, page-today-country, page-country), the day,
-- the number of players seeded (named p1..pN).
local threads = 0
local countries = { "DE", "US", "FR", "GB", "IT", "ES", "PL", "NL", "SE", "BR", "JP", "KR", "CA", "AU", "IN", "MX", "TR", "IL", "NO", "FI" }

function setup(thread)
  threads = threads + 1
  thread:set("tid", threads)
end

function init(args)
  kind = args[1]
  day = args[2]
  players = tonumber(args[3])
  math.randomseed(tid * 7919)
end

function request()
  local country = countries[math.random(1, #countries)]
  local name = "p" .. math.random(1, players)
  if kind == "rank" then
    return wrk.format("GET", "/daily/" .. day .. "/rank?name=" .. name)
  elseif kind == "rank-country" then
    return wrk.format("GET", "/daily/" .. day .. "/rank?name=" .. name .. "&country=" .. country)
  elseif kind == "top-country" then
    return wrk.format("GET", "/daily/" .. day .. "/top?country=" .. country)
  elseif kind == "page-today-country" then
    return wrk.format("GET", "/?board=today&country=" .. country)
  else
    return wrk.format("GET", "/?country=" .. country)
  end
end

done = function(summary, latency, requests)
  local e = summary.errors
  io.write(string.format("RESULT requests=%d socket_errors=%d status_errors=%d duration_us=%d p50_us=%d p99_us=%d\n",
    summary.requests, e.connect + e.read + e.write + e.timeout, e.status, summary.duration,
    latency:percentile(50), latency:percentile(99)))
end
