-- wrk script: every request adds a new row (a name no other request uses), with a random score.
-- Arguments: the access code, then a nonce that keeps the names of this run apart from earlier ones.
local threads = 0

function setup(thread)
  threads = threads + 1
  thread:set("tid", threads)
end

function init(args)
  code = args[1]
  prefix = "b" .. args[2] .. "t" .. tid .. "n"
  counter = 0
  math.randomseed(tid * 7919)
end

function request()
  counter = counter + 1
  return wrk.format("GET", "/lb/" .. code .. "/add-pipe/" .. prefix .. counter .. "/" .. math.random(0, 999999) .. "/1/DE")
end

done = function(summary, latency, requests)
  local e = summary.errors
  io.write(string.format("RESULT requests=%d socket_errors=%d status_errors=%d duration_us=%d p50_us=%d p99_us=%d\n",
    summary.requests, e.connect + e.read + e.write + e.timeout, e.status, summary.duration,
    latency:percentile(50), latency:percentile(99)))
end
