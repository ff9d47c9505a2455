-- wrk: submissions as the game posts them. Half come from seeded players (ids P000000000..), half from
-- new ones; scores run a little past the seeded ones (0-999), so some enter the table and most do not.
--   SCORE_KEY        the game's key (required)
--   SCORE_PLAYERS    how many players were seeded (1000000)
--   SCORE_DELAY_MS   a pause before each request on a connection, to pace the rate (0)
local key = os.getenv("SCORE_KEY") or error("SCORE_KEY is not set")
local players = tonumber(os.getenv("SCORE_PLAYERS") or "1000000")
-- New players' ids carry the run's label and the thread's number, so that runs side by side never share one.
local tag = (os.getenv("SCORE_LABEL") or "run"):gsub("[^%w]", "")
local threads = {}
local sent = 0

function setup(thread)
  thread:set("me", #threads + 1)
  table.insert(threads, thread)
end

function init(args)
  -- "me" is the global that setup gave this thread's own Lua state.
  local salt = 0
  for i = 1, #tag do salt = (salt * 31 + tag:byte(i)) % 1000003 end
  math.randomseed(me * 7919 + salt + os.time())
end

function request()
  sent = sent + 1
  local who
  if math.random(2) == 1 then
    who = string.format("P%09d", math.random(0, players - 1))
  else
    who = string.format("N%s-%d-%d-%d", tag, me, os.time(), sent)
  end
  local body = "secretKey=" .. key .. "&playerName=Load&gameScore=" .. math.random(0, 1099) .. "&gameId=26&uid=" .. who .. "&pl=2"
  return wrk.format("POST", "/games/highscores/submit-score.php", { ["Content-Type"] = "application/x-www-form-urlencoded" }, body)
end

done = dofile((os.getenv("SCORE_LOAD_DIR") or ".") .. "/common.lua")
