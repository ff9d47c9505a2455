using System.Numerics;
using TarnuChess.Platform;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Services;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game;

/// <summary>
/// The one controller of the main scene. It owns the profile, the rules, the match, the camera and
/// the screens, and is driven by three entries: scene set-up and the staged start-up (both before
/// the first frame is drawn, from <see cref="Start"/>), then the per-frame loop. Each concern lives
/// in its own partial file in the folder of its subsystem.
/// </summary>
public partial class MainScript : Behaviour
{
    // ----- constants -----

    /// <summary>Width the input scaling was tuned at; drags are measured against it.</summary>
    private const float SCREEN_REF_WIDTH = 480.0f;

    public const int T_SV_SLTS = 3;
    public const int T_AVATARS = 11;

    public const float CAM_DIST_DEFAULT = 19.0f;
    public const float CAM_Y_MIN = 20.0f;
    public const float CAM_Y_MAX = 70.0f;

    // Preference keys of the start-up.
    internal const string PREF_OLD_STARTUP_COUNTER = "startupCounter";
    internal const string PREF_STARTUP_COUNTER = "sruGint";
    internal const string PREF_AVATAR_MIGRATED = "avtrArrMigrated";
    internal const string PREF_DIFFICULTY_MIGRATED = "musklMigratd";
    internal const string PREF_DYNAMIC_DIFFICULTY = "dDmgKinHrJt";

    // ----- state shared for the whole run -----
    // Held by the game loop rather than the process, so that games in one process (a test suite's) keep apart.

    private static RunState Run => RunState.Current;

    /// <summary>Starts of the app, this one included; 0 until the profile is loaded.</summary>
    internal static int strtGino => Run.StartCount;

    public static string tgPSID => Run.PlayerId;

    /// <summary>Whose turn it is, as a player index.</summary>
    internal static PALI currentTurn => Run.Turn;

    /// <summary>Why a selected piece cannot move; the rules fill it, the tap handler explains it.</summary>
    private static IllegalMoveMap inChkKahaKahaSe => Run.IllegalMoves;

    /// <summary>True while a screen switch animates; the back key waits for it.</summary>
    internal static bool bAnimateGui => Run.Screens.Animating;

    /// <summary>Screen switch value: 0 shown, 1 fully out. Screens animate with it.</summary>
    public static float btnAnimValue => Run.Screens.Value;

    /// <summary>Game-name header value: 0 fully shown, 1 fully hidden.</summary>
    public static float gameNamePos => Run.Header.Position;

    // ----- services and profile -----

    private readonly PlatformServices services;

    private SaveSystem saveSystem = null!;

    internal SaveBlockNew saveData { get; private set; } = new();

    internal ConsentService consentService { get; private set; }

    /// <summary>The rules object, made once the screens are in place.</summary>
    internal EnSonchalok? enSonchalok { get; private set; }

    // ----- frame state -----

    /// <summary>False until the first-loading overlay has lifted; the per-frame loop waits for it.</summary>
    internal bool levelLoadingDone { get; private set; }

    /// <summary>True once the staged start-up is over; the move and undo animations wait for it.</summary>
    internal bool initComplete { get; private set; }

    private SceneObject? firstLoadingParentObj;

    /// <summary>The window's size in pixels, read at start-up and followed when the window is resized.</summary>
    internal float screenWidth { get; private set; }

    private float screenHeight;

    /// <summary>How much wider the window is than the width the drags were tuned at.</summary>
    internal float screenMul { get; private set; }

    /// <summary>The canvas's rectangle, read at start-up.</summary>
    internal Rect canvasSize { get; private set; }

    /// <summary>The dynamic difficulty: grows with the player's wins against the computer, falls with losses.</summary>
    internal int dynDmgKinnaHaarJit { get; private set; }

    // ----- tables -----

    private readonly string[] gmNms;
    private readonly string[] mdTNms;
    private readonly string[] hrdnesNams;
    private readonly int[] musklAray;
    private readonly string[] toPromoteArray;
    private readonly string[] allMovesPlacesIDs;
    private readonly string[] avtrNames;
    private readonly string[] piecePrefabsNames;
    private readonly float[] piecesYPosArray;
    private readonly Color[] textColorBoardColor;

    // ----- match -----
    // The state one game shares across set-up, moves, undo and its end. The other subsystems read it here;
    // only the match changes it, through its operations.

    private readonly Match match = new();

    internal Match Match => match;

    internal GAME_MODE gameMode => match.Mode;
    internal MODE_TYPE modeType => match.Type;
    internal bool player1isWhite => match.Player1IsWhite;

    /// <summary>Display names by player index, taken from the profile when a game starts.</summary>
    internal IReadOnlyList<string> playerInGameNames => match.PlayerNames;

    internal PALI humanPlayerSide => match.HumanSide;
    internal bool waitingHumanForMove => match.WaitingForHuman;
    internal bool bTossDone => match.TossDone;
    internal bool bGamePaused => match.Paused;
    internal bool bGameComplete => match.Complete;
    internal PALI gameWinner => match.Winner;
    internal bool bGameWasDraw => match.WasDraw;
    internal bool bShnCPMITM => match.CastlingHintShown;
    internal bool bReviewBoard => match.Reviewing;

    internal string selectedPieceAt => match.SelectedSquare;
    private string currentClickedAt => match.TappedSquare;

    /// <summary>Moves taken back since moves were last played; the undo button's budget.</summary>
    internal int undoDoneCounter => match.UndoneMoves;

    // The pieces taken so far and what each move took (captures), and the placements seen (repetition).
    private CaptureRecord captures => match.Captures;
    private RepetitionRecord repetition => match.Repetition;
    internal IReadOnlyList<int> capturedCountArray => captures.capturedCountArray;
    internal IReadOnlyList<string> capturedPiecesWhiteArray => captures.capturedPiecesWhiteArray;
    internal IReadOnlyList<string> capturedPiecesBlackArray => captures.capturedPiecesBlackArray;
    internal string prevMoveCaptureOrNot => captures.prevMoveCaptureOrNot;
    internal IReadOnlyList<string> tFldRepLst => repetition.tFldRepLst;
    internal int tFldRepCountr => repetition.tFldRepCountr;

    /// <summary>A move or an undo is being animated.</summary>
    internal bool bCurrentlyAnimMoving => animation.IsRunning;

    private static readonly Vector3 igPlayerScaleSmall = new(1f, 1f, 1f);
    private static readonly Vector3 igPlayerScaleBig = new(Content.CanvasBuilder.PlayerPanelGrowth, Content.CanvasBuilder.PlayerPanelGrowth, 1f);

    // ----- camera -----

    /// <summary>Whether the camera button's next click opens or closes its group; a hold that reset the view clears it.</summary>
    private bool doNormalCameraBtnAction = true;

    // ----- audio and pictures handed over by the scene -----

    /// <summary>The music, the effects and the pictures the scene's build made.</summary>
    private GameMedia media = GameMedia.None;

    public MainScript(PlatformServices services, IntroSkip? introSkip = null)
    {
        this.services = services;
        this.introSkip = introSkip ?? new IntroSkip();
        consentService = new ConsentService(services.Prefs);
        animation = new MoveAnimation(this);

        gmNms = ["CLASSIC", "", "", ""];
        mdTNms = ["VS CPU", "PASS N PLAY", "", ""];
        hrdnesNams = [.. DMGMuskl.Names];
        musklAray = [.. DMGMuskl.Depths];
        toPromoteArray = ["Q", "R", "B", "N"];
        allMovesPlacesIDs = new string[64];
        for (int rank = 0; rank < 8; rank++)
        {
            for (int file = 0; file < 8; file++) allMovesPlacesIDs[rank * 8 + file] = $"{(char)('a' + file)}{rank + 1}";
        }

        avtrNames = ["Player", "Alice", "Jack", "Emily", "David", "Anna", "James", "Ashley", "Will", "Jennifer", "Adam"];
        piecePrefabsNames =
        [
            "PrefabRook", "PrefabKnight", "PrefabBishop", "PrefabQueen", "PrefabKing", "PrefabPawn",
            "PrefabRookBlack", "PrefabKnightBlack", "PrefabBishopBlack", "PrefabQueenBlack", "PrefabKingBlack", "PrefabPawnBlack",
        ];

        // The four border models differ in height, so the pieces stand at a height per border.
        piecesYPosArray = [0.572f, 0.251f, 0.502f, 0.502f];
        textColorBoardColor =
        [
            Color.FromBytes(166, 145, 129),
            Color.FromBytes(166, 145, 129),
            Color.FromBytes(255, 239, 211),
            Color.FromBytes(116, 95, 79),
        ];

        (tutFenArray, tutMovesArr, tutTexts) = LessonTables();
    }

    public PlatformServices Services => services;

    /// <summary>Takes what the scene's build made, before the controller starts.</summary>
    internal void TakeMedia(GameMedia made) => media = made;

    internal IReadOnlyList<AudioClip> MusicClips => media.MusicTracks;

    /// <summary>The picture of an avatar; a stored index out of range shows the plain avatar's.</summary>
    internal Texture? AvatarTexture(int avatar) => media.Avatar(AvatarIndex(avatar));

    /// <summary>The board's surface height, where the pieces stand, for a border style; an unknown style stands at the first's.</summary>
    internal float PiecesYPos(int border) => piecesYPosArray[BorderStyle(border)];

    /// <summary>The colour of the board's lettering for a border style; an unknown style takes the first's.</summary>
    internal Color TextColorBoard(int border) => textColorBoardColor[BorderStyle(border)];

    private int BorderStyle(int border) => border >= 0 && border < piecesYPosArray.Length ? border : 0;

    /// <summary>Puts the screens at their resting place, as after a finished switch, with the game-name header shown
    /// or not: for a scene that lays the screens out without running the screen machine.</summary>
    public static void RestScreens(bool headerShown)
    {
        Run.Screens.Rest();
        Run.Header.Rest(headerShown);
    }

    /// <summary>The player id of a scene that has no controller to load a profile (the score screen on its own).</summary>
    internal static void UsePlayerId(string id) => Run.UsePlayerId(id);

    /// <summary>Replaces the consent service, as a build whose platform asks for privacy options would make it.</summary>
    internal void UseConsentService(ConsentService consent) => consentService = consent;

    /// <summary>
    /// Puts the state that lives for the whole run back to how a fresh start finds it, for the main scene
    /// started again in the same loop.
    /// </summary>
    public static void ResetRunState()
    {
        Run.Reset();
        SingleInstance.ResetAll();
    }

    protected override void Start()
    {
        // Scene set-up, then the staged start-up, both before the first frame is drawn.
        Run.Follow(match);
        LoadSavedData();
        FirstLoadingInit();
        StartRoutine(StartNextStep());
    }

    protected override void Update() => FrameUpdate();

    /// <summary>Saves the profile now.</summary>
    internal void SaveProfile() => saveSystem.Save(saveData);
}
