-- wrk: table reads as the game sends them.  SCORE_DELAY_MS paces each connection (0: as fast as it can).
wrk.method = "GET"
wrk.path = "/games/highscores/get-scores.php?id=26"

done = dofile((os.getenv("SCORE_LOAD_DIR") or ".") .. "/common.lua")
