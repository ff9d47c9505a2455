using TarnuChess.Chess.Tests.Rules;
using TarnuChess.Game.Content;
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Game.Tests.Services;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Services;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Tests.Match;

/// <summary>
/// The world and the controller in a harness, started up, on a data folder of its own; moves are
/// made by tapping squares where the scene's camera shows them, so the real ray cast runs.
/// </summary>
public sealed class MatchGame : IDisposable
{
    public MatchGame(Action<SaveBlockNew>? profile = null, bool castlingHintSeen = true, int width = 1280, int height = 720, Action<PreferenceStore>? prefs = null)
    {
        Game = new FrameGame(width: width, height: height);
        Game.SeedProfile(p =>
        {
            p.pN = ["Ann", "Ben"];
            profile?.Invoke(p);
        });
        if (castlingHintSeen) Game.Prefs.SetInt(MainScript.PREF_CASTLING_HINT_SHOWN, 1);
        prefs?.Invoke(Game.Prefs);
        Game.RunStartup();
    }

    /// <summary>The game as the app builds it; this class adds the ways a match is played.</summary>
    public FrameGame Game { get; }

    public GameHarness Harness => Game.Harness;

    public PlatformServices Services => Game.Services;

    public MainScript Main => Game.Main;


    public EnSonchalok Rules => Main.enSonchalok!;

    public Scene Scene => Harness.Scene;

    /// <summary>A new pass-and-play game from the standard start, played from the first move on.</summary>
    public void StartPassAndPlay()
    {
        Main.ChooseClassicGame(MainScript.MODE_TYPE.VS_HUMAN);
        Main.TakePlayerNames();
        Main.HelpSeen();
        Main.StartNewGame(Main.saveData.cSlt, false, true);
        WaitForToss();
    }

    /// <summary>Continues a game kept in slot 0 that starts from <paramref name="fen"/>, player 1 on white.</summary>
    public void ContinueFromFen(string fen, string moves = "", MainScript.MODE_TYPE against = MainScript.MODE_TYPE.VS_HUMAN)
    {
        Main.saveData.slts[0] = new MoneSlt { e = true, FN = fen, mvL = moves, gM = MainScript.GAME_MODE.CLASSIC, mdT = against };
        Main.saveData.cSlt = 0;
        Main.HelpSeen();
        Main.StartNewGame(0, true, true);
        WaitForToss();
    }

    private void WaitForToss() => Assert.True(Harness.RunUntil(() => Main.bTossDone && Main.curScreen == Parda.InGame, 600), "the game did not begin");

    public SceneObject? PieceAt(string square) => Scene.Find("PiecesParent/Piece_" + square);

    /// <summary>Taps a square where the camera shows it.</summary>
    public void Tap(string square) => Harness.TapWorld(Main.LeloGutiJaga(square));

    /// <summary>Taps a move's two squares and lets it land.</summary>
    public void Play(string from, string to)
    {
        Tap(from);
        Tap(to);
        WaitForMoveToLand();
    }

    /// <summary>Plays moves written as "e2e4 e7e5 ...".</summary>
    public void PlayMoves(string moves)
    {
        foreach (var m in moves.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Play(m[..2], m[2..4]);
    }

    /// <summary>Runs until the move has landed and the view has turned to the player now at the device.</summary>
    public void WaitForMoveToLand() =>
        Assert.True(Harness.RunUntil(() => !Main.bCurrentlyAnimMoving && Rules.movesToDo.Length == 0 && !TurnSwitchFading, 1200), "the move did not land");

    private bool TurnSwitchFading => Harness.Find(MainScript.IG_TURN_SWITCH_FADE_PATH).ActiveSelf;

    /// <summary>Runs until the screen machine shows <paramref name="screen"/>.</summary>
    public void WaitForScreen(Parda screen, int maxFrames = 900) =>
        Assert.True(Harness.RunUntil(() => Main.curScreen == screen && IsSettled, maxFrames), $"{screen} did not come up (at {Main.curScreen})");

    public bool IsSettled => Game.IsSettled;

    /// <summary>Squares on which a marker of the given template's kind stands.</summary>
    public List<string> MarkedSquares(IEnumerable<SceneObject?> markers)
    {
        var squares = new List<string>();
        foreach (var m in markers)
        {
            if (m is null || m.Position.Y > 50f) continue;
            foreach (var sq in RulesFixture.Squares)
            {
                var p = Main.LeloGutiJaga(sq);
                if (MathF.Abs(p.X - m.Position.X) < 0.01f && MathF.Abs(p.Z - m.Position.Z) < 0.01f) squares.Add(sq);
            }
        }

        squares.Sort(StringComparer.Ordinal);
        return squares;
    }

    public string TopNotification => Harness.TextAt(MainScript.NOTIF_PATH + "/Text");

    public bool TopNotificationShown => Harness.Find(MainScript.NOTIF_PATH).ActiveSelf;

    public string BottomNotification => Harness.TextAt(MainScript.NOTIF_BTM_PATH + "/Text");

    public void Dispose() => Game.Dispose();
}
