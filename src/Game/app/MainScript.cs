using System.Numerics;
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
    public const float SCREEN_REF_WIDTH = 480.0f;

    public const int T_SV_SLTS = 3;
    public const int T_AVATARS = 11;

    public const float CAM_DIST_DEFAULT = 19.0f;
    public const float CAM_Y_MIN = 20.0f;
    public const float CAM_Y_MAX = 70.0f;

    // Preference keys of the start-up.
    public const string PREF_OLD_STARTUP_COUNTER = "startupCounter";
    public const string PREF_STARTUP_COUNTER = "sruGint";
    public const string PREF_AVATAR_MIGRATED = "avtrArrMigrated";
    public const string PREF_DIFFICULTY_MIGRATED = "musklMigratd";
    public const string PREF_DYNAMIC_DIFFICULTY = "dDmgKinHrJt";

    // ----- state shared for the whole run -----

    /// <summary>Starts of the app, this one included; 0 until the profile is loaded.</summary>
    public static int strtGino;

    public static string tgPSID = string.Empty;

    /// <summary>Whose turn it is, as a player index.</summary>
    public static PALI currentTurn = PALI.EK;

    /// <summary>Why a selected piece cannot move; the rules fill it, the tap handler explains it.</summary>
    public static IllegalMoveMap inChkKahaKahaSe = new();

    /// <summary>True while a screen switch animates; the back key waits for it.</summary>
    public static bool bAnimateGui = true;

    /// <summary>Screen switch value: 0 shown, 1 fully out. Screens animate with it.</summary>
    public static float btnAnimValue = 1f;

    /// <summary>Game-name header value: 0 fully shown, 1 fully hidden.</summary>
    public static float gameNamePos = 1f;

    // ----- services and profile -----

    private readonly PlatformServices services;

    public SaveSystem saveSystem = null!;
    public SaveBlockNew saveData = new();
    public ConsentService consentService;

    /// <summary>The rules object, made once the screens are in place.</summary>
    public EnSonchalok? enSonchalok;

    // ----- frame state -----

    public bool levelLoadingDone;
    public bool initComplete;
    public SceneObject? firstLoadingParentObj;
    public float screenWidth;
    public float screenHeight;
    public float screenMul;
    public Rect canvasSize;
    public int dynDmgKinnaHaarJit;

    // ----- tables -----

    public readonly string[] gmNms;
    public readonly string[] mdTNms;
    public readonly string[] hrdnesNams;
    public readonly int[] musklAray;
    public readonly string[] toPromoteArray;
    public readonly string[] allMovesPlacesIDs;
    public readonly string[] avtrNames;
    public readonly string[] piecePrefabsNames;
    public readonly float[] piecesYPosArray;
    public readonly Color[] textColorBoardColor;

    // ----- match -----

    public GAME_MODE gameMode = GAME_MODE.CLASSIC;
    public MODE_TYPE modeType = MODE_TYPE.VS_CPU;
    public bool player1isWhite = true;
    public string[] playerInGameNames = [string.Empty, string.Empty];
    public PALI humanPlayerSide = PALI.EK;
    public bool waitingHumanForMove;
    public bool bTossDone;
    public bool bGamePaused;
    public bool bGameComplete;
    public PALI gameWinner = PALI.EK;
    public bool bGameWasDraw;
    public int[] capturedCountArray = [0, 0];
    public List<string> capturedPiecesWhiteArray = [];
    public List<string> capturedPiecesBlackArray = [];
    public string prevMoveCaptureOrNot = string.Empty;
    public string selectedPieceAt = string.Empty;
    public string currentClickedAt = string.Empty;
    public int undoDoneCounter;
    public List<string> tFldRepLst = [];
    public int tFldRepCountr;
    public bool bShnCPMITM;
    public bool bCurrentlyAnimMoving;
    public bool bReviewBoard;
    public string cpVal = " ";

    public Vector3 igPlayerScaleSmall = new(1f, 1f, 1f);
    public Vector3 igPlayerScaleBig = new(1.3f, 1.3f, 1f);
    public Vector3[] igPlayerScaleParentTarget = [Vector3.One, Vector3.One];

    /// <summary>The two player panels that grow for the player to move; found by the in-game display.</summary>
    public SceneObject?[] igPlayerScaleParentTrans = new SceneObject?[2];

    private Vector3[] igPlayerScaleVel = new Vector3[2];

    // ----- camera -----

    // The in-game view the player chose (3D or the top view), and the one a view reset returns to.
    private CAM_MODE cameraMode = CAM_MODE.NORMAL;
    private CAM_MODE cameraPrevMode = CAM_MODE.NORMAL;

    /// <summary>Whether the camera button's next click opens or closes its group; a hold that reset the view clears it.</summary>
    private bool doNormalCameraBtnAction = true;

    // ----- audio and pictures handed over by the scene -----

    /// <summary>The music tracks one of which plays whenever none is playing.</summary>
    public readonly List<AudioClip> musicClips = [];

    /// <summary>The eleven avatar pictures in avatar order; an entry may be missing.</summary>
    public readonly Texture?[] avatarTexArray = new Texture?[T_AVATARS];

    public MainScript(PlatformServices services)
    {
        this.services = services;
        consentService = new ConsentService(services.Prefs);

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

    /// <summary>
    /// Puts the state that lives for the whole run back to how a fresh start finds it. A desktop run
    /// starts the main scene once; tests start it many times in one process.
    /// </summary>
    public static void ResetRunState()
    {
        strtGino = 0;
        tgPSID = string.Empty;
        currentTurn = PALI.EK;
        inChkKahaKahaSe = new IllegalMoveMap();
        bAnimateGui = true;
        btnAnimValue = 1f;
        gameNamePos = 1f;
        SingleInstance.ResetAll();
    }

    protected override void Start()
    {
        // Scene set-up, then the staged start-up, both before the first frame is drawn.
        LoadSavedData();
        FirstLoadingInit();
        StartRoutine(StartNextStep());
    }

    protected override void Update() => FrameUpdate();

    /// <summary>Saves the profile now.</summary>
    public void SaveProfile() => saveSystem.Save(saveData);
}
