using System.Numerics;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Physics;
using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Game.Content;

/// <summary>
/// Builds the 3D world of the main scene: the room and the two tables, the board with its four
/// borders, surface, lettering and square markers, the three piece sets as hidden templates, the
/// out-board places, the move and check markers, the lesson hint, particles, the camera with its
/// rigs, the lights and the music source. Everything the game later finds by path is made here.
/// <para>
/// The board is turned half round on the table: white's first rank lies towards +Z and the a-file
/// towards +X, so that the in-game camera rig, turned to yaw 180, looks at the board from white's
/// side. Parents that carry board-relative children ("BoardPlaces", "CheckersParent", the borders
/// and the out-board rows) are themselves turned, and their children keep the board's own
/// measurements from <see cref="BoardGeometry"/>.
/// </para>
/// </summary>
public static partial class WorldBuilder
{
    /// <summary>Layer of the 64 square markers; taps are cast against it alone.</summary>
    public const int PlacesLayer = 8;

    /// <summary>The layer mask for the tap ray cast: the squares only.</summary>
    public const int placesLayerMask = 1 << PlacesLayer;

    /// <summary>Layer of the mirroring table tops; a reflection never draws this layer, so a mirror never shows itself.</summary>
    public const int ReflectionSurfaceLayer = 4;

    /// <summary>
    /// Layer of the pieces' models while they stand on the board. The table's mirror leaves it out: seen
    /// from below the table the board hides them anyway, and drawing them twice doubles the frame's
    /// heaviest geometry. Captured pieces beside the board go back to the default layer and do reflect.
    /// </summary>
    public const int BoardPieceLayer = 5;

    /// <summary>Where unused markers wait, far above the table and out of view.</summary>
    public static readonly Vector3 HiddenPoint = new(0f, 100f, 0f);

    /// <summary>The border shown until the game applies the profile's choice.</summary>
    public const int DefaultBorderStyle = 0;

    /// <summary>Names of the piece templates in model-index order: white R N B Q K p, then black.</summary>
    public static readonly string[] PiecePrefabNames =
    [
        "PrefabRook", "PrefabKnight", "PrefabBishop", "PrefabQueen", "PrefabKing", "PrefabPawn",
        "PrefabRookBlack", "PrefabKnightBlack", "PrefabBishopBlack", "PrefabQueenBlack", "PrefabKingBlack", "PrefabPawnBlack",
    ];

    /// <summary>The yaw that turns the board so white sits at +Z.</summary>
    private static readonly Quaternion BoardTurn = MathUtil.FromEuler(0f, 180f, 0f);

    /// <summary>Builds the world into <paramref name="scene"/>, yielding progress 0..1 between chunks of work.</summary>
    public static IEnumerable<float> Build(Scene scene, ContentLibrary content)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(content);
        var mats = new WorldMaterials(content);
        var refs = scene.CreateObject("World").AddComponent<WorldReferences>();
        refs.TextColorBoardMat = mats.TextColorBoard;
        refs.CheckersMat = mats.Checkers;
        yield return 0.1f;

        refs.ReflectiveSurfaces = BuildTables(scene, mats, content);
        yield return 0.2f;

        BuildBoard(scene, mats, content);
        yield return 0.35f;

        for (int set = 0; set < PieceMeshes.SetCount; set++)
        {
            BuildPieceSet(scene, mats, content, set);
            yield return 0.35f + 0.15f * (set + 1);
        }

        // Pieces are placed at world points with no turn, so their parents stay unturned at the origin.
        Obj(scene, "PiecesParent");
        Obj(scene, "PiecesOutParent");
        BuildOutBoard(scene);
        BuildMarkers(scene, mats);
        yield return 0.9f;

        BuildCameraAndLights(scene);
        scene.CreateObject("Music").AddComponent<AudioSource>();
        yield return 1f;
    }

    // ----- small helpers -----

    private static SceneObject Obj(Scene scene, string name, SceneObject? parent = null, Vector3 localPosition = default)
    {
        var o = scene.CreateObject(name, parent);
        o.LocalPosition = localPosition;
        return o;
    }

    private static MeshRenderer Draw(SceneObject o, Mesh mesh, Material material, bool castShadows = true)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.CastShadows = castShadows;
        return r;
    }

    /// <summary>A rotation whose forward (+Z) points from <paramref name="from"/> to <paramref name="to"/>, with no roll.</summary>
    internal static Quaternion LookRotation(Vector3 from, Vector3 to)
    {
        var d = Vector3.Normalize(to - from);
        float yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
        float pitch = -MathF.Asin(System.Math.Clamp(d.Y, -1f, 1f)) * MathUtil.Rad2Deg;
        return MathUtil.FromEuler(pitch, yaw, 0f);
    }
}
