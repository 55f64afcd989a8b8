-- One event a request, as the game sends them (a session_start of the game's shape), each with an id of its own.
local threads = 0
function setup(thread)
  threads = threads + 1
  thread:set("tid", threads)
end
local n = 0
function request()
  n = n + 1
  local body = string.format('[{"type":"session_start","v":"2","event_id/s":"w%s-%d-%d","last_visit/datetime":"1798000000","session_id/ui64":%d,'
    .. '"user_status/pd8":"online","project":"Vantormorlisk","version/pd16":"1.2.3","env/pd32":"Desktop","uid":"u%d","advertising_id/s":"empty",'
    .. '"payer/pd8":"0","cash_paid/m1":"0.0","regdate":"1798000000","visits":%d,"last_played_level_name/pd16":"0","last_played_level_id/ui32":0}]',
    os.getenv("RUN") or "0", tid, n, n, n % 5000, n % 100)
  return wrk.format("POST", "/event", { ["Content-Type"] = "text/plain; charset=utf-8" }, body)
end
