-- wrk: table reads as the game sends them.  SCORE_DELAY_MS paces each connection (0: as fast as it can).
local pause = tonumber(os.getenv("SCORE_DELAY_MS") or "0")

wrk.method = "GET"
wrk.path = "/games/highscores/get-scores.php?id=26"

if pause > 0 then
  function delay()
    return pause
  end
end

done = dofile((os.getenv("SCORE_LOAD_DIR") or ".") .. "/summary.lua")
