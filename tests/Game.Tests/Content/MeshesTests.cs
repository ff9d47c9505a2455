/*
 * Checks the generated meshes of pieces, borders, tables, decorations and markers, and the board
 * measurements they must agree with. Catalogue pairs a name with a deferred builder and a closed
 * flag; theories receive only names, and Get looks the builder up again and runs it. General
 * checks on winding, normals and closed edges run over that catalogue, while the other tests
 * measure particular meshes through their bounds and vertices. Where bounds say too little,
 * Geometry probes the triangles, with a downward ray or a cut at one height. No test needs another
 * to have run first.
 */
using System.Numerics;
using TarnuChess.Game.Content;
using TarnuChess.Platform.Rendering;

namespace TarnuChess.Game.Tests.Content;

public sealed class MeshesTests
{
    /// <summary>
    /// Taken from the enum, so a new kind joins the tests that loop over this array. Such a kind
    /// also needs an entry in TargetHeight, or the height test throws KeyNotFoundException.
    /// </summary>
    private static readonly PieceKind[] AllKinds = Enum.GetValues<PieceKind>();

    /// <summary>Every mesh the world is built from, by name, and whether it is a closed solid.</summary>
    private static IEnumerable<(string Name, Func<Mesh> Build, bool Closed)> Catalogue()
    {
        for (int set = 0; set < PieceMeshes.SetCount; set++)
        {
            foreach (var kind in AllKinds)
            {
                // The copies matter because the builders run late. Get uses Single, which walks
                // the catalogue to its end before Build is called, so a captured loop variable
                // would by then equal SetCount and ask for a set that does not exist.
                int s = set;
                var k = kind;
                yield return ($"piece {s} {k}", () => PieceMeshes.Build(s, k), true);
                yield return ($"shadow {s} {k}", () => PieceMeshes.Shadow(s, k), false);
            }
        }
        yield return ("flat symbol", PieceMeshes.FlatSymbol, false);
        for (int style = 0; style < BoardGeometry.BorderStyleCount; style++)
        {
            // Copied for the same reason as the set number: a for loop has one variable for its
            // whole run, and the lambda would see its final value.
            int s = style;
            yield return ($"border {s}", () => BoardMeshes.Border(s), true);
        }
        yield return ("checkers", BoardMeshes.Checkers, false);
        for (int table = 0; table < TableMeshes.TableCount; table++)
        {
            int t = table;
            yield return ($"table top {t}", () => TableMeshes.Top(t), true);
            yield return ($"table base {t}", () => TableMeshes.Base(t), true);
        }
        // Here the parts are built just to learn their names. Each case then builds the whole
        // collection again and picks its part, so two parts with one name would make Single throw.
        foreach (var part in TableExtraMeshes.Build())
        {
            string name = part.Name;
            yield return ($"extra {name}", () => TableExtraMeshes.Build().Single(p => p.Name == name).Mesh, true);
        }
        yield return ("square highlight", MarkerMeshes.SquareHighlight, false);
        yield return ("square fill", MarkerMeshes.SquareFill, false);
        yield return ("check ring", MarkerMeshes.CheckRing, true);
        yield return ("line segment", () => MarkerMeshes.LineSegment(), true);
        yield return ("sparkle", MarkerMeshes.SparkleQuad, false);
        yield return ("tap indicator", MarkerMeshes.TapIndicator, false);
    }

    public static TheoryData<string> MeshNames() => new(Catalogue().Select(c => c.Name));

    /// <summary>
    /// Open sheets are left out, as the edges along their rim belong to one triangle only and could
    /// not pass the matching of edges.
    /// </summary>
    public static TheoryData<string> SolidNames() => new(Catalogue().Where(c => c.Closed).Select(c => c.Name));

    /// <summary>
    /// Single throws on an unknown name and also on a repeated one, so names in the catalogue must
    /// be unique.
    /// </summary>
    private static Mesh Get(string name) => Catalogue().Single(c => c.Name == name).Build();

    [Theory]
    [MemberData(nameof(MeshNames))]
    public void MeshIsWellFormed(string name)
    {
        var m = Get(name);
        // Comes first because the checks over indices and the triangle loop would pass on an empty
        // mesh without having looked at anything.
        Assert.NotEmpty(m.Indices);
        // Must precede the triangle loop, which uses these indices on the vertices and normals; a
        // bad index is then reported as such instead of as an exception there.
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.Vertices.Length - 1));
        Assert.All(m.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        Assert.All(m.Vertices, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)));
        Assert.All(m.Uvs, uv => Assert.True(float.IsFinite(uv.X) && float.IsFinite(uv.Y)));
        // Three indices make a triangle. A count that is no multiple of three, say 7, makes the
        // last round read past the end and fail with an exception.
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var (a, b, c) = (m.Indices[t], m.Indices[t + 1], m.Indices[t + 2]);
            // The cross product points to the side from which a, b, c run counter-clockwise, and
            // its length is twice the triangle's area. The limit of 1e-8 therefore means an area
            // of 5e-9.
            var face = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
            Assert.True(face.Length() > 1e-8f, $"{name}: triangle {t / 3} has no area");
            // The counter-clockwise front must be the side the shading normals describe.
            var shading = m.Normals[a] + m.Normals[b] + m.Normals[c];
            // The three normals are summed without normalising, since only the sign of the dot
            // product counts. Smooth shading may tilt them away from the face, but not to its
            // other side.
            Assert.True(Vector3.Dot(face, shading) > 0f, $"{name}: triangle {t / 3} is wound against its normals");
        }
    }

    [Theory]
    [MemberData(nameof(SolidNames))]
    public void SolidIsWatertightAndFacesOutwards(string name)
    {
        var m = Get(name);
        // Split normals and UV seams duplicate vertices, so edges are matched by position.
        var weld = new Dictionary<(long, long, long), int>();
        int Key(Vector3 p)
        {
            // Rounds to a grid of 0.0001, so copies of a corner get one key despite small float
            // differences. Details finer than that grid would be merged as well.
            var k = ((long)MathF.Round(p.X * 1e4f), (long)MathF.Round(p.Y * 1e4f), (long)MathF.Round(p.Z * 1e4f));
            // The count is read before the new entry goes in, so ids run 0, 1, 2 in order of first
            // appearance.
            if (!weld.TryGetValue(k, out int id)) weld[k] = id = weld.Count;
            return id;
        }
        var ids = m.Vertices.Select(Key).ToArray();
        var directed = new Dictionary<(int, int), int>();
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            for (int e = 0; e < 3; e++)
            {
                var edge = (ids[m.Indices[t + e]], ids[m.Indices[t + (e + 1) % 3]]);
                // Counts how often an edge is walked in this direction. Two neighbouring triangles
                // with the same winding walk their shared edge in opposite directions, one giving
                // (3, 7) and the other (7, 3).
                directed[edge] = directed.GetValueOrDefault(edge) + 1;
            }
        }
        // Closed and consistently wound: every edge is walked as often one way as the other.
        var open = directed.Where(kv => kv.Key.Item1 != kv.Key.Item2 && directed.GetValueOrDefault((kv.Key.Item2, kv.Key.Item1)) != kv.Value).ToList();
        // IndexOf turns a welded id back into the first vertex that has it, so that the message
        // shows positions. At most three edges are printed to keep it readable.
        Assert.True(open.Count == 0, $"{name}: {open.Count} unmatched edges, e.g. {string.Join("; ", open.Take(3).Select(o => $"{m.Vertices[Array.IndexOf(ids, o.Key.Item1)]}->{m.Vertices[Array.IndexOf(ids, o.Key.Item2)]}"))}");

        // The winding encloses positive volume, and the normals point away from the middle.
        float volume = 0f, outward = 0f;
        // For a closed mesh the signed volume is the same from whatever point it is measured; the
        // outward sum below does depend on this choice, as it measures offsets from the middle.
        var centre = (m.BoundsMin + m.BoundsMax) / 2f;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            Vector3 a = m.Vertices[m.Indices[t]], b = m.Vertices[m.Indices[t + 1]], c = m.Vertices[m.Indices[t + 2]];
            // Adds the signed volume of the tetrahedron between the centre and the triangle. A
            // cube of side 2 sums to 8, and to -8 if wound inside out, a mistake the edge matching
            // cannot see because reversed edges still pair up.
            volume += Vector3.Dot(a - centre, Vector3.Cross(b - centre, c - centre)) / 6f;
            float area = Vector3.Cross(b - a, c - a).Length() / 2f;
            var n = Vector3.Normalize(m.Normals[m.Indices[t]] + m.Normals[m.Indices[t + 1]] + m.Normals[m.Indices[t + 2]]);
            // Weighted by area so that many tiny triangles do not outvote a few large ones. A cube
            // of side 2 has twelve triangles of area 2, each 1 from the centre along its normal,
            // giving 24. Single faces may point inwards, as in a hollow, as long as the sum stays
            // positive.
            outward += area * Vector3.Dot(n, (a + b + c) / 3f - centre);
        }
        Assert.True(volume > 0f, $"{name}: encloses {volume}");
        Assert.True(outward > 0f, $"{name}: normals point inwards on average");
    }

    // Heights of a king, queen, bishop, knight, rook and pawn, and how far a set may stray from them.
    private static readonly Dictionary<PieceKind, float> TargetHeight = new()
    {
        [PieceKind.King] = 1.15f,
        [PieceKind.Queen] = 1.0f,
        [PieceKind.Bishop] = 0.85f,
        [PieceKind.Knight] = 0.8f,
        [PieceKind.Rook] = 0.7f,
        [PieceKind.Pawn] = 0.6f,
    };
    /// <summary>
    /// A fraction of the target, not a length: a king may be 1.058 to 1.242 tall, a pawn 0.552 to
    /// 0.648.
    /// </summary>
    private const float HeightTolerance = 0.08f;
    /// <summary>
    /// The most triangles one piece may have, the limit itself included.
    /// </summary>
    private const int PieceTriangleBudget = 1200;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void PiecesStandOnTheirBaseAtTheirHeightsWithinBudget(int set)
    {
        var heights = new Dictionary<PieceKind, float>();
        foreach (var kind in AllKinds)
        {
            var m = PieceMeshes.Build(set, kind);
            // With the base at height 0, the top of the bounds is also the height of the piece,
            // which the next lines rely on.
            Assert.Equal(0f, m.BoundsMin.Y, 4);
            heights[kind] = m.BoundsMax.Y;
            Assert.InRange(m.BoundsMax.Y, TargetHeight[kind] * (1f - HeightTolerance), TargetHeight[kind] * (1f + HeightTolerance));
            Assert.InRange(m.TriangleCount, 1, PieceTriangleBudget);

            // The foot is the widest part, its radius is what the shadow is sized by, and it fits a square.
            float radius = PieceMeshes.BaseRadius(set, kind);
            float widest = m.Vertices.Max(v => new Vector2(v.X, v.Z).Length());
            float foot = m.Vertices.Where(v => v.Y < 0.05f).Max(v => new Vector2(v.X, v.Z).Length());
            Assert.InRange(foot, radius - 0.005f, radius + 0.005f);
            Assert.True(widest <= radius + 1e-3f, $"{kind} reaches {widest}, past its foot {radius}");
            // A radius under 0.4 of a square keeps the foot under 0.8 across, leaving at least a
            // fifth of a square between neighbours.
            Assert.True(radius < BoardGeometry.SquareSize * 0.4f);
        }
        // The tolerance bands overlap, a queen reaching 1.08 and a king starting at 1.058, so the
        // order within a set needs a check of its own.
        var tallestFirst = new[] { PieceKind.King, PieceKind.Queen, PieceKind.Bishop, PieceKind.Knight, PieceKind.Rook, PieceKind.Pawn };
        for (int i = 1; i < tallestFirst.Length; i++)
            Assert.True(heights[tallestFirst[i - 1]] > heights[tallestFirst[i]], $"set {set}: {tallestFirst[i - 1]} is not taller than {tallestFirst[i]}");
    }

    [Fact]
    public void EachSetHasItsOwnShapes()
    {
        foreach (var kind in AllKinds)
        {
            // Compares each pair of sets vertex by vertex and exactly. One differing coordinate,
            // or a different vertex count, is enough to tell two models apart.
            var shapes = Enumerable.Range(0, PieceMeshes.SetCount).Select(s => PieceMeshes.Build(s, kind)).ToArray();
            for (int a = 0; a < shapes.Length; a++)
                for (int b = a + 1; b < shapes.Length; b++)
                    Assert.False(shapes[a].Vertices.SequenceEqual(shapes[b].Vertices), $"{kind}: sets {a} and {b} share a model");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void KnightsLookTowardsPlusX(int set)
    {
        var m = PieceMeshes.Build(set, PieceKind.Knight);
        // At muzzle height the head (not counting the thinner mane) reaches further forward than back.
        var (back, front) = Geometry.SliceX(m, 0.57f, minAbsZ: 0.05f);
        // The back lies at negative X, so it is negated to compare lengths: with the back at -0.15
        // the muzzle must pass 0.18. If nothing is cut at that height, SliceX returns its extreme
        // start values and the comparison fails as well.
        Assert.True(front > -back + 0.03f, $"muzzle at {front}, back of the neck at {back}");
        var head = m.Vertices.Where(v => v.Y > 0.3f).ToArray();
        Assert.True(head.Max(v => MathF.Abs(v.Z)) < 0.15f, "the head is carved thinner than it is long");
    }

    [Fact]
    public void EachCallBuildsFreshData()
    {
        var first = PieceMeshes.Build(0, PieceKind.Queen);
        // Vector3 is a struct, so this is a copy that the write on the next line does not touch.
        // If builds shared an array, the second queen would show (9, 9, 9) here.
        var original = first.Vertices[0];
        first.Vertices[0] = new Vector3(9f, 9f, 9f);
        first.Indices[0] = 0;
        var second = PieceMeshes.Build(0, PieceKind.Queen);
        Assert.Equal(original, second.Vertices[0]);
        Assert.NotSame(first.Vertices, second.Vertices);

        var border = BoardMeshes.Border(2);
        border.Vertices[0] = Vector3.Zero;
        // Relies on the first vertex of this border not lying at the origin, so that a zero could
        // only be the value just written.
        Assert.NotEqual(Vector3.Zero, BoardMeshes.Border(2).Vertices[0]);
    }

    [Theory]
    [InlineData(0, 0.572f)]
    [InlineData(1, 0.251f)]
    [InlineData(2, 0.502f)]
    [InlineData(3, 0.502f)]
    public void BorderFramesThePlayingAreaWithAFlatLetteringBand(int style, float surface)
    {
        // Widths and offsets in this record are measured outwards from the edge of the playing
        // area, so edge is added wherever a position from the board's centre is needed.
        var d = BoardGeometry.Border(style);
        Assert.Equal(surface, BoardGeometry.SurfaceHeight(style));
        var m = BoardMeshes.Border(style);
        float edge = BoardGeometry.PlayingHalf;

        Assert.Equal(0f, m.BoundsMin.Y, 4);
        Assert.Equal(d.TopHeight, m.BoundsMax.Y, 3);
        Assert.Equal(edge + d.FrameWidth, m.BoundsMax.X, 3);
        Assert.Equal(-(edge + d.FrameWidth), m.BoundsMin.Z, 3);
        Assert.InRange(d.FrameWidth, 0.6f, 0.9f);
        Assert.True(d.BandWidth >= 0.35f, "the band must hold a letter");

        // The frame leaves the playing area open for the surface quad.
        Assert.Null(Geometry.HighestHit(m, 0f, 0f));
        // Null means that no upward face lies there; this point is just inside the edge and off
        // the axes, where a frame grown too far inwards would show.
        Assert.Null(Geometry.HighestHit(m, edge - 0.02f, 1.3f));

        // Its inner edge stands at or just above the surface, so pieces never sink into it.
        var lip = Geometry.HighestHit(m, edge + 0.004f, -0.7f);
        Assert.NotNull(lip);
        Assert.InRange(lip.Value.Y, surface, surface + 0.05f);

        // Along every side and across its width the band is flat at its height and faces up.
        foreach (var along in new[] { -3.5f, 0f, 2.5f })
        {
            // The outer samples stay 0.02 inside the band, so the ray does not land on its
            // boundary, where a neighbouring slope could answer instead.
            foreach (float across in new[] { d.BandInner + 0.02f, d.BandCentre, d.BandOuter - 0.02f })
            {
                float r = edge + across;
                // The four points lie on the near, far, left and right sides in turn, which makes
                // 36 probes for each style.
                foreach (var (x, z) in new[] { (along, -r), (along, r), (-r, along), (r, along) })
                {
                    var hit = Geometry.HighestHit(m, x, z);
                    Assert.NotNull(hit);
                    Assert.Equal(d.BandHeight, hit.Value.Y, 4);
                    Assert.True(hit.Value.Normal.Y > 0.999f);
                }
            }
        }
    }

    [Fact]
    public void CheckersCoverTheBoardWithTheTextureOnA1ToH8()
    {
        var m = BoardMeshes.Checkers();
        Assert.Equal(new Vector3(-4f, 0f, -4f), m.BoundsMin);
        Assert.Equal(new Vector3(4f, 0f, 4f), m.BoundsMax);
        Assert.All(m.Normals, n => Assert.Equal(Vector3.UnitY, n));
        // The picture's bottom-left (u 0, v 1) lies on a1's corner, its top-right on h8's.
        Assert.Equal(new Vector2(0f, 1f), m.Uvs[Array.IndexOf(m.Vertices, new Vector3(-4f, 0f, -4f))]);
        // IndexOf needs the exact corner. If it is missing the result is -1 and the array access
        // throws, so a shifted corner fails rather than passing unnoticed.
        Assert.Equal(new Vector2(1f, 0f), m.Uvs[Array.IndexOf(m.Vertices, new Vector3(4f, 0f, 4f))]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void TableTopIsFlatAtZeroAndFillsTheView(int table)
    {
        var m = TableMeshes.Top(table);
        Assert.Equal(0f, m.BoundsMax.Y, 5);
        foreach (var (x, z) in new[] { (0f, 0f), (6f, 3f), (-12f, 7f), (13f, -8f), (0f, 9.5f) })
        {
            var hit = Geometry.HighestHit(m, x, z);
            Assert.NotNull(hit);
            // The highest upward face is found at each place, so a bump or a hole between the
            // vertices is noticed where the bounds alone would hide it.
            Assert.Equal(0f, hit.Value.Y, 5);
            Assert.True(hit.Value.Normal.Y > 0.999f);
        }
        Assert.True(m.BoundsMax.X >= 14.9f && m.BoundsMax.Z >= 10f, "the top reaches well past the board on every side");
        Assert.True(TableMeshes.Base(table).BoundsMax.Y <= 0f, "legs stay under the top");
    }

    [Fact]
    public void DecorationsStandOnEitherTableAwayFromTheBoardAndCaptures()
    {
        var parts = TableExtraMeshes.Build();
        Assert.Contains(parts, p => p.Material == ExtraMaterial.Flame);
        Assert.Contains(parts, p => p.Material == ExtraMaterial.Dial);
        // The board, its widest frame and both columns of captured pieces.
        float keepX = BoardGeometry.OutBoardFirstColumnX + BoardGeometry.OutBoardColumnSpacing + 0.5f;
        // 0.9 is the widest frame the border test lets through, and 0.3 is the gap kept beyond it.
        float keepZ = BoardGeometry.PlayingHalf + 0.9f + 0.3f;
        foreach (var part in parts)
        {
            Assert.True(part.Mesh.BoundsMin.Y >= -1e-4f, $"{part.Name} sinks into the table");
            foreach (var v in part.Mesh.Vertices)
            {
                // The kept area is a rectangle, and a vertex is outside once it clears either
                // side. Decorations may therefore stand behind the board at small X, or beside it
                // at small Z.
                Assert.True(MathF.Abs(v.X) >= keepX || MathF.Abs(v.Z) >= keepZ, $"{part.Name} stands in the play area at {v}");
                Assert.True(MathF.Abs(v.X) < BoardGeometry.WoodTableHalfX - 1f && MathF.Abs(v.Z) < BoardGeometry.WoodTableHalfZ - 1f, $"{part.Name} overhangs the wooden table");
                // The same decorations are used with both tables, so each vertex must keep one
                // unit from the rim of the rectangle and of the circle.
                Assert.True(new Vector2(v.X, v.Z).Length() < BoardGeometry.StoneTableRadius - 1f, $"{part.Name} overhangs the round table");
            }
        }
        // Parts may begin above the table, such as one resting on another, but at least one has to
        // touch it.
        Assert.Contains(parts, p => MathF.Abs(p.Mesh.BoundsMin.Y) < 1e-4f);
    }

    [Theory]
    [InlineData("a1", -3.5f, -3.5f)]
    [InlineData("h8", 3.5f, 3.5f)]
    [InlineData("e4", 0.5f, -0.5f)]
    [InlineData("b7", -2.5f, 2.5f)]
    public void SquaresMapToTheirCentres(string square, float x, float z)
    {
        // Files run along X and ranks along Z, with squares one unit apart: e is the fifth file,
        // giving 4 - 3.5 = 0.5, and rank 4 gives 3 - 3.5 = -0.5. The height is passed through
        // unchanged.
        Assert.Equal(new Vector3(x, 0.502f, z), BoardGeometry.SquareCentre(square, 0.502f));
    }

    [Theory]
    [InlineData("i1")]
    [InlineData("a9")]
    [InlineData("e")]
    [InlineData("")]
    public void NonSquaresAreRefused(string square) =>
        Assert.ThrowsAny<ArgumentException>(() => BoardGeometry.SquareCentre(square));

    [Fact]
    public void OutBoardPlacesAreOnTheTableClearOfEveryFrameAndOfEachOther()
    {
        // The largest foot over the sets and kinds, since a place may receive a piece of whatever
        // kind is captured.
        float maxFoot = Enumerable.Range(0, PieceMeshes.SetCount).SelectMany(s => AllKinds.Select(k => PieceMeshes.BaseRadius(s, k))).Max();
        float widestFrame = Enumerable.Range(0, BoardGeometry.BorderStyleCount).Max(s => BoardGeometry.Border(s).FrameWidth);
        var places = new List<Vector3>();
        foreach (bool white in new[] { true, false })
        {
            for (int i = 0; i < BoardGeometry.OutBoardPlacesPerColour; i++)
            {
                var p = BoardGeometry.OutBoardPlace(white, i);
                Assert.Equal(BoardGeometry.TableTopY, p.Y);
                Assert.True(MathF.Abs(p.X) - maxFoot > BoardGeometry.PlayingHalf + widestFrame, $"place {i} overlaps the frame");
                Assert.True(white ? p.X < 0f : p.X > 0f);
                places.Add(p);
            }
        }
        // Centres more than two of the largest radii apart leave the widest feet clear of each
        // other, across both colours as well as within one.
        for (int a = 0; a < places.Count; a++)
            for (int b = a + 1; b < places.Count; b++)
                Assert.True(Vector3.Distance(places[a], places[b]) > 2f * maxFoot, $"places {a} and {b} overlap");
        // Places are counted from 0. The loop above asks for each index below the count without an
        // exception, so together they hold the count to 16 at most.
        Assert.Throws<ArgumentOutOfRangeException>(() => BoardGeometry.OutBoardPlace(true, 16));
    }

    [Fact]
    public void FlatPiecesMarkersAndShadowsLieJustAboveTheSurfaceFacingUp()
    {
        var flat = new (string Name, Mesh Mesh, float Size)[]
        {
            ("flat symbol", PieceMeshes.FlatSymbol(), PieceMeshes.FlatSymbolSize),
            ("highlight", MarkerMeshes.SquareHighlight(), MarkerMeshes.TileSize),
            ("fill", MarkerMeshes.SquareFill(), MarkerMeshes.TileSize),
            ("tap", MarkerMeshes.TapIndicator(), 2f * MarkerMeshes.TapRingRadius),
        };
        foreach (var (name, m, size) in flat)
        {
            Assert.All(m.Normals, n => Assert.True(n.Y > 0.999f, name));
            Assert.InRange(m.BoundsMin.Y, 0.001f, 0.02f);
            // Compared exactly, without a tolerance: these meshes must lie in a single plane.
            Assert.Equal(m.BoundsMin.Y, m.BoundsMax.Y);
            Assert.Equal(size, m.BoundsMax.X - m.BoundsMin.X, 3);
            Assert.Equal(size, m.BoundsMax.Z - m.BoundsMin.Z, 3);
            Assert.True(size < BoardGeometry.SquareSize, $"{name} spills onto the next square");
            // The small margin allows for float rounding at the borders of the texture.
            Assert.All(m.Uvs, uv => Assert.True(uv.X is >= -1e-4f and <= 1.0001f && uv.Y is >= -1e-4f and <= 1.0001f, name));
        }
        // A king's shadow spreads wider than a pawn's, and shadows sit under the symbol layer.
        var king = PieceMeshes.Shadow(0, PieceKind.King);
        var pawn = PieceMeshes.Shadow(0, PieceKind.Pawn);
        Assert.True(king.BoundsMax.X > pawn.BoundsMax.X);
        Assert.True(king.BoundsMax.X > PieceMeshes.BaseRadius(0, PieceKind.King));
        Assert.True(king.BoundsMin.Y is > 0f and < 0.01f);
        // The shadow has to be the lower layer, or it would lie over the symbol on the same
        // square.
        Assert.True(king.BoundsMin.Y < PieceMeshes.FlatSymbol().BoundsMin.Y);
    }

    [Fact]
    public void CheckRingCirclesAPieceAndTheLineRunsAlongZ()
    {
        var ring = MarkerMeshes.CheckRing();
        // The outer rim must reach the ring's nominal radius yet stay within 0.5, half the
        // distance between square centres.
        Assert.InRange(ring.BoundsMax.X, MarkerMeshes.CheckRingRadius, 0.5f);
        Assert.True(ring.BoundsMax.Y - ring.BoundsMin.Y < 0.12f, "the ring lies flat");

        var line = MarkerMeshes.LineSegment(0.03f);
        Assert.Equal(0f, line.BoundsMin.Z, 4);
        // Starting at 0 and one unit long, the segment takes on a wanted length when scaled along
        // Z by that length. The argument returns as its reach along +X.
        Assert.Equal(1f, line.BoundsMax.Z, 4);
        Assert.Equal(0.03f, line.BoundsMax.X, 3);
    }

    [Fact]
    public void SquareColliderCoversOneSquare()
    {
        Assert.Equal(BoardGeometry.SquareSize, BoardGeometry.SquareColliderSize.X);
        Assert.Equal(BoardGeometry.SquareSize, BoardGeometry.SquareColliderSize.Z);
        Assert.InRange(BoardGeometry.SquareColliderSize.Y, 0.01f, 0.3f);
    }

    [Fact]
    public void PieceLettersNameTheirKinds()
    {
        Assert.Equal(new[] { PieceKind.Rook, PieceKind.Knight, PieceKind.Bishop, PieceKind.Queen, PieceKind.King, PieceKind.Pawn },
            "RNBQKp".Select(PieceMeshes.KindFromLetter));
        // Letters are case-sensitive: the pawn is the lower-case p, and a capital P is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => PieceMeshes.KindFromLetter('P'));
    }
}

/// <summary>A straight-down ray cast, enough to ask what a mesh's top looks like at a point.</summary>
internal static class Geometry
{
    /// <summary>
    /// Returns the height and face normal of the topmost upward triangle over (x, z), or null where
    /// there is none. The normal comes from the winding, not from the mesh's shading normals.
    /// </summary>
    public static (float Y, Vector3 Normal)? HighestHit(Mesh m, float x, float z)
    {
        (float Y, Vector3 Normal)? best = null;
        var p = new Vector2(x, z);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            Vector3 a = m.Vertices[m.Indices[t]], b = m.Vertices[m.Indices[t + 1]], c = m.Vertices[m.Indices[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // Skips faces that look down or stand upright. It also protects the division below,
            // because the projected area is face.Y with its sign turned and so cannot be zero
            // here.
            if (face.Y <= 1e-9f) continue;
            Vector2 a2 = new(a.X, a.Z), b2 = new(b.X, b.Z), c2 = new(c.X, c.Z);
            float area = Cross(b2 - a2, c2 - a2);
            // Barycentric weights of a, b and c at the point; the negative area cancels against
            // equally signed numerators. In the middle of a triangle each is 1/3, and outside it
            // at least one is negative.
            float u = Cross(b2 - p, c2 - p) / area, v = Cross(c2 - p, a2 - p) / area, w = 1f - u - v;
            // The slight tolerance lets a point on a shared edge hit, where rounding could
            // otherwise make both neighbours miss it.
            if (u < -1e-6f || v < -1e-6f || w < -1e-6f) continue;
            float y = u * a.Y + v * b.Y + w * c.Y;
            if (best is null || y > best.Value.Y) best = (y, Vector3.Normalize(face));
        }
        return best;
    }

    /// <summary>How far the mesh reaches along X where the plane at height <paramref name="y"/> cuts it, away from the middle plane.</summary>
    public static (float Min, float Max) SliceX(Mesh m, float y, float minAbsZ = 0f)
    {
        // If no edge qualifies these values are returned as they are, with Min greater than Max,
        // so callers must expect that for a height outside the mesh.
        float min = float.MaxValue, max = float.MinValue;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            for (int e = 0; e < 3; e++)
            {
                var a = m.Vertices[m.Indices[t + e]];
                var b = m.Vertices[m.Indices[t + (e + 1) % 3]];
                // A positive product means both ends lie on the same side of the plane. Level
                // edges are skipped because the division below would be by zero; their ends are
                // still found through the sloping edges that meet there.
                if ((a.Y - y) * (b.Y - y) > 0f || a.Y == b.Y) continue;
                // The fraction of the way from a to b at which the plane is met: from height 0.5
                // to 0.7, a cut at 0.57 gives 0.35.
                float k = (y - a.Y) / (b.Y - a.Y);
                // Tests Z at the crossing point and not at the ends, so a long edge counts by
                // where it is actually cut.
                if (MathF.Abs(a.Z + (b.Z - a.Z) * k) < minAbsZ) continue;
                float x = a.X + (b.X - a.X) * k;
                min = MathF.Min(min, x);
                max = MathF.Max(max, x);
            }
        }
        return (min, max);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
