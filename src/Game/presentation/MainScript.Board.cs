using System.Numerics;
using TarnuChess.Game.Content;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Game;

// The pieces on the board and beside it: square-to-world mapping, the three piece sets, building
// the board from the rules' position, and the flat/model switch of the top view.
public partial class MainScript : IBoardSquares
{
    internal const string PIECES_PARENT_PATH = "PiecesParent";
    internal const string PIECES_OUT_PARENT_PATH = "PiecesOutParent";
    internal const string BOARD_PLACES_PATH = "BoardPlaces";
    private const string CHECKERS_PARENT_PATH = "CheckersParent";
    private const string PIECE_PREFABS_PATH = "PiecePrefabs";
    private const string MOVE_OUT_WHITE_PATH = "MoveOutPlacesWhite/w";
    private const string MOVE_OUT_BLACK_PATH = "MoveOutPlacesBlack/b";

    /// <summary>Name prefix of a piece on the board and of a square marker; the square follows.</summary>
    public const string PIECE_PREFIX = "Piece_";
    private const string PLACE_PREFIX = "Place_";

    /// <summary>A promoted pawn carries this name while it shrinks away, so the new piece can take its square's name.</summary>
    internal const string PIECE_OLD_NAME = "Piece_OLD";

    internal const string INNER_MESH_NAME = "innerMesh";
    public const string PIECE_SHADOW_NAME = "piecesShadow";
    internal const string PIECE_2D_NAME = "2dPiece";

    private const int T_PIECE_SETS = 3;
    internal const int T_PIECE_MODELS = 12;
    public const int T_OUT_PLACES = 16;

    /// <summary>Model indices of the white and the black knight.</summary>
    private const int KNIGHT_W_IDX = 1;
    private const int KNIGHT_B_IDX = 7;

    /// <summary>World yaw of every knight when the knight turn is on.</summary>
    private const float KNIGHT_TURN_YAW = -45f;

    /// <summary>The layer mask a tap's ray is cast against: the square markers only.</summary>
    private readonly int placesLayerMask = WorldBuilder.placesLayerMask;

    private SceneObject? piecesParentTrans;
    private SceneObject? piecesOutParentTrans;
    private SceneObject? boardPlacesParentTrans;
    private SceneObject? checkersParentTrans;

    /// <summary>Per set, the twelve templates in model-index order.</summary>
    private readonly SceneObject?[][] piecePrefabsArray =
    [
        new SceneObject?[T_PIECE_MODELS], new SceneObject?[T_PIECE_MODELS], new SceneObject?[T_PIECE_MODELS],
    ];

    private readonly Vector3[] moveOutPlacesWArray = new Vector3[T_OUT_PLACES];
    private readonly Vector3[] moveOutPlacesBArray = new Vector3[T_OUT_PLACES];

    /// <summary>The model of every knight made since the board was last rebuilt.</summary>
    private readonly List<SceneObject> ghodaLst = [];

    // The 64 square markers in a1..h8 order, so a square's point needs no path walk.
    private readonly SceneObject?[] boardPlaceObjs = new SceneObject?[64];

    /// <summary>Finds the board's objects, hides the piece templates and reads the out-board places.</summary>
    private void BoardSceneInit()
    {
        piecesParentTrans = FindUI(PIECES_PARENT_PATH);
        piecesOutParentTrans = FindUI(PIECES_OUT_PARENT_PATH);
        boardPlacesParentTrans = FindUI(BOARD_PLACES_PATH);
        checkersParentTrans = FindUI(CHECKERS_PARENT_PATH);

        for (int s = 0; s < T_PIECE_SETS; s++)
        {
            for (int i = 0; i < T_PIECE_MODELS; i++)
            {
                var t = FindUI(PIECE_PREFABS_PATH + (s + 1) + "/" + piecePrefabsNames[i]);
                piecePrefabsArray[s][i] = t;
                t?.SetActive(false);
            }
        }

        for (int i = 0; i < T_OUT_PLACES; i++)
        {
            moveOutPlacesWArray[i] = FindUI(MOVE_OUT_WHITE_PATH + i)?.Position ?? Vector3.Zero;
            moveOutPlacesBArray[i] = FindUI(MOVE_OUT_BLACK_PATH + i)?.Position ?? Vector3.Zero;
        }

        for (int i = 0; i < 64; i++)
        {
            boardPlaceObjs[i] = boardPlacesParentTrans?.FindChild(PLACE_PREFIX + allMovesPlacesIDs[i]);
        }

        IndicatorsInit();
    }

    /// <summary>Index 0..63 of a square name in a1, b1, … h8 order; -1 for anything else.</summary>
    private static int SquareIndex(string a)
    {
        if (a is null || a.Length != 2) return -1;
        int file = a[0] - 'a';
        int rank = a[1] - '1';
        return file is >= 0 and < 8 && rank is >= 0 and < 8 ? rank * 8 + file : -1;
    }

    /// <summary>The point of a square on the board surface of the chosen border.</summary>
    public Vector3 LeloGutiJaga(string a)
    {
        int i = SquareIndex(a);
        var place = i >= 0 ? boardPlaceObjs[i] : null;
        var p = place?.Position ?? Vector3.Zero;
        return new Vector3(p.X, BoardSurfaceY(), p.Z);
    }

    private float BoardSurfaceY() => PiecesYPos(saveData.sBB);

    /// <summary>Model index of a piece letter and side letter; an unknown pair gets the white rook.</summary>
    internal static int PieceTypeForArray(string f, string rang)
    {
        int k = f switch
        {
            "R" => 0,
            "N" => 1,
            "B" => 2,
            "Q" => 3,
            "K" => 4,
            "p" => 5,
            _ => -1,
        };
        if (k < 0) return 0;
        return rang switch
        {
            "w" => k,
            "b" => k + 6,
            _ => 0,
        };
    }

    public static string PieceLongType(string f) => f switch
    {
        "p" => "pawn",
        "N" => "knight",
        "B" => "bishop",
        "R" => "rook",
        "Q" => "queen",
        "K" => "king",
        _ => "",
    };

    private static string PieceLongTitleType(string f) => f switch
    {
        "p" => "Pawn",
        "N" => "Knight",
        "B" => "Bishop",
        "R" => "Rook",
        "Q" => "Queen",
        "K" => "King",
        _ => "",
    };

    private SceneObject? PieceTemplate(int t) => PieceTemplate(saveData.sPT, t);

    /// <summary>The template of model <paramref name="t"/> in piece set <paramref name="set"/>; a set out of range reads as the first.</summary>
    internal SceneObject? PieceTemplate(int set, int t)
    {
        if (set < 0 || set >= T_PIECE_SETS) set = 0;
        return t >= 0 && t < T_PIECE_MODELS ? piecePrefabsArray[set][t] : null;
    }

    /// <summary>Where the <paramref name="n"/>-th captured piece of side <paramref name="rang"/> stands beside the board.</summary>
    internal Vector3 OutBoardPlace(string rang, int n) => (rang == "w" ? moveOutPlacesWArray : moveOutPlacesBArray)[n];

    /// <summary>
    /// Makes one piece on square <paramref name="a"/>. A piece made during play (<paramref name="s"/>, a
    /// promotion) grows in and shows the current view at once; otherwise the caller sets the view.
    /// </summary>
    private SceneObject? CreatePiece(int t, string a, bool s)
    {
        var piece = CopyPiece(t, LeloGutiJaga(a), piecesParentTrans, PIECE_PREFIX + a);
        if (piece is null || !s) return piece;

        var inner = piece.FindChild(INNER_MESH_NAME);
        inner?.AddComponent(new PromoteAnimScale());
        ShowPresentation(piece, cameraMode == CAM_MODE.TOP ? pTp.D2 : pTp.D3);
        return piece;
    }

    /// <summary>Makes one captured piece at point <paramref name="p"/> beside the board.</summary>
    private SceneObject? CreateOutPiece(int t, Vector3 p, string b)
    {
        var piece = CopyPiece(t, p, piecesOutParentTrans, b);
        // Beside the board the piece stands on the table itself, where the mirror shows it.
        if (piece?.FindChild(INNER_MESH_NAME) is { } model) model.Layer = 0;
        return piece;
    }

    private SceneObject? CopyPiece(int t, Vector3 at, SceneObject? parent, string name)
    {
        var template = PieceTemplate(t);
        if (template is null || parent is null) return null;
        var piece = Scene.Copy(template, parent, name);
        piece.Position = at;
        piece.Rotation = Quaternion.Identity;
        piece.SetActive(true);
        if (t == KNIGHT_W_IDX || t == KNIGHT_B_IDX)
        {
            var inner = piece.FindChild(INNER_MESH_NAME);
            if (inner is not null) ghodaLst.Add(inner);
        }

        return piece;
    }

    private void DestroyAllPieces()
    {
        if (piecesParentTrans is not null) Scene.RemoveChildren(piecesParentTrans);
        if (piecesOutParentTrans is not null) Scene.RemoveChildren(piecesOutParentTrans);
    }

    /// <summary>Lines the captured pieces up beside the board from the captured lists.</summary>
    private void PositionToOutBoard()
    {
        PlaceOutPieces(capturedPiecesWhiteArray, capturedCountArray[0], "w");
        PlaceOutPieces(capturedPiecesBlackArray, capturedCountArray[1], "b");
    }

    private void PlaceOutPieces(IReadOnlyList<string> taken, int count, string rang)
    {
        for (int i = 0; i < count && i < taken.Count && i < T_OUT_PLACES; i++)
        {
            CreateOutPiece(PieceTypeForArray(taken[i], rang), OutBoardPlace(rang, i), rang + i);
        }
    }

    /// <summary>
    /// Rebuilds the board from the rules' position. With <paramref name="s"/> the pieces follow the
    /// in-game view (flat in the top view); without it they always show their models.
    /// </summary>
    internal void PositionToBoard(bool s)
    {
        ghodaLst.Clear();
        DestroyAllPieces();
        PositionToOutBoard();
        PlacePieces(enSonchalok?.curPositionList ?? "", s);
    }

    /// <summary>Rebuilds the board as a position list shows it ("wKe1;bKe8;"), with the pieces taken by then beside it, in the in-game view.</summary>
    private void ShowPositionOnBoard(string position, IReadOnlyList<string> takenWhite, IReadOnlyList<string> takenBlack)
    {
        ghodaLst.Clear();
        DestroyAllPieces();
        PlaceOutPieces(takenWhite, takenWhite.Count, "w");
        PlaceOutPieces(takenBlack, takenBlack.Count, "b");
        PlacePieces(position, true);
    }

    private void PlacePieces(string list, bool s)
    {
        for (int i = 0; i + 4 <= list.Length; i += 5)
        {
            string rang = list.Substring(i, 1);
            string piece = list.Substring(i + 1, 1);
            string square = list.Substring(i + 2, 2);
            CreatePiece(PieceTypeForArray(piece, rang), square, false);
        }

        Activate2d3d(s && cameraMode == CAM_MODE.TOP ? pTp.D2 : pTp.D3);
        HastenGhumado();
    }

    /// <summary>Shows every piece as its flat symbol (<see cref="pTp.D2"/>) or as its model.</summary>
    internal void Activate2d3d(pTp v)
    {
        ForEachPiece(p => ShowPresentation(p, v));
    }

    private static void ShowPresentation(SceneObject piece, pTp v)
    {
        bool model = v == pTp.D3;
        piece.FindChild(INNER_MESH_NAME)?.SetActive(model);
        piece.FindChild(PIECE_SHADOW_NAME)?.SetActive(model);
        piece.FindChild(PIECE_2D_NAME)?.SetActive(!model);
    }

    /// <summary>Turns every flat symbol to world yaw <paramref name="r"/>, so it reads upright for the side at the bottom.</summary>
    private void Rotate2dPiecesForTurnSwitch(int r)
    {
        var rot = MathUtil.FromEuler(0f, r, 0f);
        ForEachPiece(p =>
        {
            var flat = p.FindChild(PIECE_2D_NAME);
            if (flat is not null) flat.Rotation = rot;
        });
    }

    /// <summary>The flat symbols' yaw for the side now at the bottom of the view.</summary>
    private int FlatPiecesYaw() => humanPlayerSide == PALI.DO ? 180 : 0;

    /// <summary>Applies the knight turn setting to every knight still standing.</summary>
    internal void HastenGhumado()
    {
        float yaw = saveData.kR ? KNIGHT_TURN_YAW : 0f;
        foreach (var k in ghodaLst)
        {
            if (k.IsRemoved || (k.Parent?.IsRemoved ?? true)) continue;
            var e = k.EulerAngles;
            k.EulerAngles = new Vector3(e.X, yaw, e.Z);
        }
    }

    private void ForEachPiece(Action<SceneObject> a)
    {
        ForEachChild(piecesParentTrans, a);
        ForEachChild(piecesOutParentTrans, a);
    }

    private static void ForEachChild(SceneObject? parent, Action<SceneObject> a)
    {
        if (parent is null) return;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var c = parent.GetChild(i);
            if (!c.IsRemoved) a(c);
        }
    }

    /// <summary>Lifts a model to <paramref name="y"/> above its piece, as a hop does.</summary>
    internal static void SetLocalY(SceneObject o, float y)
    {
        var p = o.LocalPosition;
        o.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    /// <summary>The piece standing on <paramref name="square"/>, by its name under the pieces' parent.</summary>
    public SceneObject? PieceObjAt(string square) => piecesParentTrans?.FindChild(PIECE_PREFIX + square);
}
