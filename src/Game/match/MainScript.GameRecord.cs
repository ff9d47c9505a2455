using System.Globalization;
using TarnuChess.Platform.Services;

namespace TarnuChess.Game;

// The game being played as PGN: its tags from the match, and its keeping in the archive when it ends
// or is left. Lessons are no games and are never kept.
public partial class MainScript
{
    private const string PGN_EVENT = "Veldra";
    private const string PGN_ROUND = "-";

    /// <summary>How the computer signs its games, with its strength.</summary>
    private const string PGN_COMPUTER_NAME = "Veldra ({0})";

    /// <summary>What the player is told, once a run, when games.pgn is a folder and no game can be kept.</summary>
    internal const string ARCHIVE_IS_FOLDER_MESSAGE = "YOUR GAMES CANNOT BE KEPT.\nTHE GAME RECORD IS A FOLDER, NOT A FILE:\n{0}";

    /// <summary>Preference key (followed by the slot's number) of the archive record of the game saved in a slot.</summary>
    private const string PREF_SLOT_RECORD = "slotPgnRecord";

    private readonly GameRecordState gameRecord = new();

    private GameArchive Archive => gameRecord.Archive(() => new GameArchive(services.Data, offMainThread: !services.Background.RunsInline));

    /// <summary>Keeps the id of the game's record with slot <paramref name="slot"/>, as each save into it does.</summary>
    private void RememberRecordOfSlot(int slot) => services.Prefs.SetString(PREF_SLOT_RECORD + slot.ToString(CultureInfo.InvariantCulture), gameRecord.Id);

    /// <summary>The record id kept with slot <paramref name="slot"/>; empty for a game saved before records had ids.</summary>
    private string RecordOfSlot(int slot) => services.Prefs.GetString(PREF_SLOT_RECORD + slot.ToString(CultureInfo.InvariantCulture));

    /// <summary>Marks the game just set up as the one to keep; a continued game brings the id of its record along.</summary>
    private void RecordGameStart(string? continuedId) =>
        gameRecord.Start(gameMode == GAME_MODE.CLASSIC && enSonchalok is not null, enSonchalok?.curMovesList ?? "", DateTimeService.LocalNow, continuedId);

    /// <summary>
    /// The game is being left unfinished (for the main menu or a restart): it goes to the archive as
    /// unfinished, unless nothing was played since it was set up.
    /// </summary>
    private void ArchiveLeftGame()
    {
        if (bGameComplete || !gameRecord.KeepOnLeaving(enSonchalok?.curMovesList)) return;
        KeepGameInArchive();
    }

    /// <summary>Hands the game to the archive with what is known of its result, once; its earlier record gives way to it.</summary>
    private void KeepGameInArchive()
    {
        if (!gameRecord.TakeForKeeping()) return;
        var text = ArchivedGamePgnText();
        if (text is not null) Archive.KeepBehind(gameRecord.Id, text);
    }

    /// <summary>The game as its archive record has it: the game's PGN with the id tag that finds it again.</summary>
    private string? ArchivedGamePgnText()
    {
        var game = CurrentGamePgn();
        game[GameArchive.ID_TAG] = gameRecord.Id;
        return PgnText(game);
    }

    /// <summary>Tells the player once a run that games.pgn is a folder, at a quiet moment as for a folder that cannot be written.</summary>
    private void ArchiveNoticeUpdate()
    {
        if (curScreen is not (Parda.MainMenu or Parda.InGame or Parda.GameOver) || ScreenSwitchUnderway) return;
        if (!gameRecord.TellFolderOnce()) return;
        MessageBoxShow(1, string.Format(CultureInfo.InvariantCulture, ARCHIVE_IS_FOLDER_MESSAGE, services.Data.PathOf(GameArchive.ARCHIVE_FILE)));
    }

    /// <summary>Whether there is a game to hand out as PGN: one being played or just finished, not a lesson.</summary>
    private bool HasGameToExport => gameMode == GAME_MODE.CLASSIC && enSonchalok is not null && (curScreen is Parda.InGame or Parda.GameOver);

    /// <summary>The game so far, with what is known of its result.</summary>
    internal PgnGame CurrentGamePgn()
    {
        var rules = enSonchalok!;
        var g = new PgnGame { StartFen = rules.suruPHAN };
        g["Event"] = PGN_EVENT;
        g["Date"] = PgnGame.DateTag(gameRecord.StartedAt == default ? DateTimeService.LocalNow : gameRecord.StartedAt);
        g["Round"] = PGN_ROUND;
        g["White"] = PgnPlayerName(player1isWhite ? 0 : 1);
        g["Black"] = PgnPlayerName(player1isWhite ? 1 : 0);
        g.Result = CurrentResult();
        g.Moves.AddRange(ChessMove.FromRulesList(rules.curMovesList));
        // A game the engine has judged carries its verdicts wherever it goes: the archive, a copy, a saved file.
        if (ReviewedVerdicts() is { } verdicts) ReviewRecord.Annotate(g, verdicts);
        return g;
    }

    /// <summary>The game so far as PGN text, or null (logged) when its moves cannot be written.</summary>
    internal string? CurrentGamePgnText() => PgnText(CurrentGamePgn());

    private static string? PgnText(PgnGame game)
    {
        try
        {
            return PgnWriter.Write(game);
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
