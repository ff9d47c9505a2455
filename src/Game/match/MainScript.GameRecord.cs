using TarnuChess.Platform.Services;

namespace TarnuChess.Game;

// The game being played as PGN: its tags from the match, and its keeping in the archive when it ends
// or is left. Lessons are no games and are never kept.
public partial class MainScript
{
    public const string PGN_EVENT = "Veldra";
    public const string PGN_ROUND = "-";

    /// <summary>How the computer signs its games, with its strength.</summary>
    public const string PGN_COMPUTER_NAME = "Veldra ({0})";

    private readonly GameRecordState gameRecord = new();

    private sealed class GameRecordState
    {
        /// <summary>The game on the board is one to keep and has not been kept yet.</summary>
        public bool open;

        /// <summary>The rules' move list when the game was set up, to tell whether anything was played since.</summary>
        public string movesAtStart = "";

        public DateTime startedAt;

        public GameArchive? archive;
    }

    private GameArchive Archive => gameRecord.archive ??= new GameArchive(services.Data);

    /// <summary>Marks the game just set up as the one to keep.</summary>
    private void RecordGameStart()
    {
        gameRecord.open = gameMode == GAME_MODE.CLASSIC && enSonchalok is not null;
        gameRecord.movesAtStart = enSonchalok?.curMovesList ?? "";
        gameRecord.startedAt = DateTimeService.LocalNow;
    }

    /// <summary>
    /// The game is being left unfinished (for the main menu or a restart): it goes to the archive as
    /// unfinished, unless nothing was played since it was set up.
    /// </summary>
    private void ArchiveLeftGame()
    {
        if (!gameRecord.open || bGameComplete) return;
        if (enSonchalok is null || enSonchalok.curMovesList == gameRecord.movesAtStart)
        {
            gameRecord.open = false;
            return;
        }
        KeepGameInArchive();
    }

    /// <summary>Adds the game to the archive with what is known of its result, once.</summary>
    private void KeepGameInArchive()
    {
        if (!gameRecord.open) return;
        gameRecord.open = false;
        var text = CurrentGamePgnText();
        if (text is not null) Archive.Append(text);
    }

    /// <summary>Whether there is a game to hand out as PGN: one being played or just finished, not a lesson.</summary>
    public bool HasGameToExport => gameMode == GAME_MODE.CLASSIC && enSonchalok is not null && (curScreen is Parda.InGame or Parda.GameOver);

    /// <summary>The game so far, with what is known of its result.</summary>
    public PgnGame CurrentGamePgn()
    {
        var rules = enSonchalok!;
        var g = new PgnGame { StartFen = rules.suruPHAN };
        g["Event"] = PGN_EVENT;
        g["Date"] = PgnGame.DateTag(gameRecord.startedAt == default ? DateTimeService.LocalNow : gameRecord.startedAt);
        g["Round"] = PGN_ROUND;
        g["White"] = PgnPlayerName(player1isWhite ? 0 : 1);
        g["Black"] = PgnPlayerName(player1isWhite ? 1 : 0);
        g.Result = CurrentResult();
        g.Moves.AddRange(ChessMove.FromRulesList(rules.curMovesList));
        return g;
    }

    /// <summary>The game so far as PGN text, or null (logged) when its moves cannot be written.</summary>
    public string? CurrentGamePgnText()
    {
        try
        {
            return PgnWriter.Write(CurrentGamePgn());
        }
        catch (ArgumentException e)
        {
            TGUtils.DebugLog("the game could not be written as PGN, " + e.Message, LogType.Error);
            return null;
        }
    }

    private string CurrentResult()
    {
        if (!bGameComplete) return PgnGame.Unfinished;
        if (bGameWasDraw) return PgnGame.Drawn;
        bool whiteWon = (gameWinner == PALI.EK) == player1isWhite;
        return whiteWon ? PgnGame.WhiteWins : PgnGame.BlackWins;
    }

    /// <summary>A player's name as the game's PGN gives it: the computer with its strength, an empty name as unknown.</summary>
    private string PgnPlayerName(int player)
    {
        if (modeType == MODE_TYPE.VS_CPU && player == 1)
        {
            int strength = System.Math.Clamp((int)saveData.dmD, 0, hrdnesNams.Length - 1);
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, PGN_COMPUTER_NAME, hrdnesNams[strength]);
        }
        string name = playerInGameNames[player].Trim();
        return name.Length > 0 ? name : "?";
    }
}
