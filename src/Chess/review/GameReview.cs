namespace TarnuChess.Chess;

/// <summary>
/// The engine's review of a finished game: every position searched for a fixed time, each move classed by
/// how much it gave away against the engine's choice, and each player summed up.
///
/// A move's loss is the engine's score for the position before it (what its best move keeps) minus the score
/// of the position the move made, both from the mover's side. Scores are first brought onto one scale: beyond
/// <see cref="DECIDED_CP"/> a position counts as won or lost whatever the figure, and a forced mate counts
/// <see cref="MATE_MARGIN_CP"/> more than that, so that a missed mate with an easy win left is a mistake while
/// a missed mate in an even game, or walking into one, is a blunder. A quicker or slower mate is no loss.
/// </summary>
public sealed class GameReview
{
    /// <summary>Largest loss of a good move; anything larger is at least an inaccuracy.</summary>
    public const int GOOD_MAX_CP = 30;

    /// <summary>Largest loss of an inaccuracy (about half a pawn and a bit).</summary>
    public const int INACCURACY_MAX_CP = 70;

    /// <summary>Largest loss of a mistake (a pawn and a half); anything larger is a blunder.</summary>
    public const int MISTAKE_MAX_CP = 150;

    /// <summary>A lead of this many centipawns is a won game; more counts no further.</summary>
    public const int DECIDED_CP = 1000;

    /// <summary>How much a forced mate counts above a won position.</summary>
    public const int MATE_MARGIN_CP = 100;

    /// <summary>
    /// A move's accuracy is 100 · e^(−loss / <see cref="ACCURACY_SCALE_CP"/>): 100 for no loss, about 86 for a good
    /// move's worst, 47 for a mistake's worst, near 0 for a piece thrown away. A player's accuracy is the mean.
    /// </summary>
    public const double ACCURACY_SCALE_CP = 200;

    /// <summary>The engine's mate scores: ±(MATE_SCORE − plies to mate).</summary>
    public const int MATE_SCORE = 10000;

    // Scores this far from MATE_SCORE are mates; an engine's ordinary evaluation never comes near.
    private const int MATE_RANGE = 1000;

    private readonly MasterEngine engine;
    private readonly long nodesPerPosition;

    /// <summary>
    /// A review searching with <paramref name="engine"/>, which it uses one search at a time. With
    /// <paramref name="nodesPerPosition"/> above 0 each position is searched to that many nodes instead of for a
    /// time, so the same game always gets the same verdicts however busy the machine is.
    /// </summary>
    public GameReview(MasterEngine engine, long nodesPerPosition = 0)
    {
        this.engine = engine;
        this.nodesPerPosition = nodesPerPosition;
    }

    /// <summary>
    /// Analyses each position of the game from <paramref name="startFen"/> (null/empty: standard start) through
    /// <paramref name="moves"/> (engine text 'e2e4'), <paramref name="msPerPosition"/> each, calling
    /// <paramref name="onVerdict"/> as each move's verdict is known (on the calling thread); stops early when
    /// <paramref name="cancel"/> is set, returning the verdicts found so far. Meant to run on a worker thread.
    /// Throws <see cref="ArgumentException"/> for a move that is not legal where it stands, and
    /// <see cref="InvalidOperationException"/> when the engine is searching for another caller at the same time.
    /// </summary>
    public IReadOnlyList<MoveVerdict> Analyse(string? startFen, IReadOnlyList<string> moves, int msPerPosition,
        Action<MoveVerdict>? onVerdict, CancellationToken cancel)
    {
        var game = ReviewGame.Replay(startFen, moves);
        var verdicts = new List<MoveVerdict>(moves.Count);
        if (moves.Count == 0 || cancel.IsCancellationRequested) return verdicts;

        var ms = Math.Max(1, msPerPosition);
        WarmUp(game.Positions[0]);
        var before = Think(game.Positions[0], ms, cancel);
        for (var ply = 0; ply < moves.Count && !cancel.IsCancellationRequested; ply++)
        {
            var next = game.Positions[ply + 1];
            var after = next.Terminal is { } final ? (null, final) : Think(next, ms, cancel);
            // A search cut short by the cancel has no score worth keeping.
            if (cancel.IsCancellationRequested) break;

            var verdict = Judge(game, ply, before, after);
            verdicts.Add(verdict);
            onVerdict?.Invoke(verdict);
            before = after;
        }
        return verdicts;
    }

    // The engine builds its tables on first use; a timed search that had to wait for them would reach no depth.
    private void WarmUp(ReviewPosition position) =>
        engine.Think(position.StartFen, position.MovesBefore, new SearchLimits { Depth = 1, UseBook = false });

    // The engine's move and its score for the side to move, with the game's moves before as the history that
    // repetitions are judged by.
    private (string? Move, int Score) Think(ReviewPosition position, int ms, CancellationToken cancel)
    {
        var limits = new SearchLimits { Depth = MasterEngine.MAX_DEPTH, UseBook = false };
        using var stop = cancel.Register(limits.Stop);
        if (nodesPerPosition > 0) limits.Nodes = nodesPerPosition;
        else limits.StartClock(ms, ms);
        var result = engine.Think(position.StartFen, position.MovesBefore, limits);
        // A position with moves to make always has an answer, unless the engine is busy with another request.
        if (result.Move is null && !cancel.IsCancellationRequested)
            throw new InvalidOperationException("the engine gave no move for " + position.Fen + "; is it searching for someone else?");
        return (result.Move, result.Score);
    }

    private static MoveVerdict Judge(ReviewGame game, int ply, (string? Move, int Score) before, (string? Move, int Score) after)
    {
        var position = game.Positions[ply];
        var played = game.Moves[ply];
        var bestScore = before.Score;
        var playedScore = -after.Score;
        var engineChoice = SameMove(before.Move, played.ToString());
        var loss = engineChoice ? 0 : Loss(bestScore, playedScore);
        var moveClass = Classify(loss, engineChoice);

        string? better = null, betterSan = null;
        if (!engineChoice && loss > 0 && before.Move is { } best && ChessMove.TryParse(best, out var bestMove))
        {
            var board = new SanBoard(position.Fen);
            if (board.IsLegal(bestMove))
            {
                better = bestMove.ToString();
                betterSan = board.Play(bestMove);
            }
        }
        var whiteSign = position.WhiteToMove ? 1 : -1;
        return new MoveVerdict(ply, played.ToString(), game.Sans[ply], whiteSign * bestScore, -whiteSign * after.Score, moveClass, better, betterSan)
        {
            White = position.WhiteToMove,
        };
    }

    // The engine names a promotion with a lower-case piece; a queen's may be left out.
    private static bool SameMove(string? engineMove, string played) =>
        engineMove is not null && (string.Equals(engineMove, played, StringComparison.OrdinalIgnoreCase)
            || (played.Length == 5 && played[4] == 'q' && engineMove.Length == 4 && played.StartsWith(engineMove, StringComparison.Ordinal)));

    /// <summary>
    /// What a move gave away, in centipawns: <paramref name="bestScore"/> (what the engine's best keeps) minus
    /// <paramref name="playedScore"/> (what the move played keeps), both from the mover's side in the engine's
    /// convention, on the scale the class description gives; never below 0.
    /// </summary>
    public static int Loss(int bestScore, int playedScore) => Math.Max(0, OnOneScale(bestScore) - OnOneScale(playedScore));

    private static int OnOneScale(int score)
    {
        if (IsMate(score)) return Math.Sign(score) * (DECIDED_CP + MATE_MARGIN_CP);
        return Math.Clamp(score, -DECIDED_CP, DECIDED_CP);
    }

    /// <summary>Whether an engine score is a forced mate (for either side).</summary>
    public static bool IsMate(int score) => Math.Abs(score) > MATE_SCORE - MATE_RANGE;

    /// <summary>
    /// The class of a move that lost <paramref name="lossCentipawns"/> (as <see cref="Loss"/> gives it); the engine's own
    /// choice (<paramref name="engineChoice"/>) is always <see cref="MoveClass.Best"/>, any other move at best
    /// <see cref="MoveClass.Good"/>.
    /// </summary>
    public static MoveClass Classify(int lossCentipawns, bool engineChoice = false) => lossCentipawns switch
    {
        _ when engineChoice => MoveClass.Best,
        <= GOOD_MAX_CP => MoveClass.Good,
        <= INACCURACY_MAX_CP => MoveClass.Inaccuracy,
        <= MISTAKE_MAX_CP => MoveClass.Mistake,
        _ => MoveClass.Blunder,
    };

    /// <summary>"?!", "?", "??" for the classes PGN marks; empty for a best or good move.</summary>
    public static string Glyph(MoveClass moveClass) => moveClass switch
    {
        MoveClass.Inaccuracy => "?!",
        MoveClass.Mistake => "?",
        MoveClass.Blunder => "??",
        _ => "",
    };

    /// <summary>
    /// The counts and the accuracy of one player's moves (<paramref name="white"/>'s or black's) among
    /// <paramref name="verdicts"/>. A player with no move has an accuracy of 100: nothing was given away.
    /// </summary>
    public static PlayerSummary Summarise(IReadOnlyList<MoveVerdict> verdicts, bool white)
    {
        Span<int> counts = stackalloc int[5];
        double accuracy = 0;
        var moves = 0;
        foreach (var v in verdicts)
        {
            if (v.White != white) continue;
            counts[(int)v.Class]++;
            moves++;
            var sign = white ? 1 : -1;
            var loss = v.Class == MoveClass.Best ? 0 : Loss(sign * v.EvalBefore, sign * v.EvalAfter);
            accuracy += 100 * Math.Exp(-loss / ACCURACY_SCALE_CP);
        }
        var figure = moves == 0 ? 100 : (int)Math.Round(accuracy / moves, MidpointRounding.AwayFromZero);
        return new PlayerSummary(counts[0], counts[1], counts[2], counts[3], counts[4], figure);
    }

    /// <summary>
    /// Writes <paramref name="verdicts"/> into <paramref name="game"/>'s record so that a later review can start from
    /// them: each move's evaluation, its NAG ($6, $2, $4 for an inaccuracy, a mistake, a blunder) and the better
    /// move, and the evaluation of the start before the first move.
    /// </summary>
    public static void Keep(PgnGame game, IReadOnlyList<MoveVerdict> verdicts)
    {
        if (verdicts.Count == 0) return;
        game.StartEval = verdicts[0].EvalBefore;
        foreach (var v in verdicts)
        {
            ChessMove? better = v.BetterMove is not null && ChessMove.TryParse(v.BetterMove, out var b) ? b : null;
            game.Note(v.Ply, new MoveNote(v.EvalAfter, NagOf(v.Class), better));
        }
    }

    /// <summary>
    /// The verdicts an earlier review left in <paramref name="game"/>'s record, or null when it does not hold an
    /// evaluation for every move. A move kept with a better move but no NAG was good; without either, it was the
    /// best. The start's evaluation stands in a comment before the first move, which not every program keeps;
    /// without it the start counts as level, which only the first move's accuracy feels.
    /// </summary>
    public static IReadOnlyList<MoveVerdict>? FromRecord(PgnGame game)
    {
        if (game.Moves.Count == 0) return null;
        var before = game.StartEval ?? 0;
        var board = new SanBoard(game.StartFen);
        var verdicts = new List<MoveVerdict>(game.Moves.Count);
        for (var ply = 0; ply < game.Moves.Count; ply++)
        {
            var note = game.NoteAt(ply);
            if (note.Eval is not { } after) return null;
            var move = game.Moves[ply];
            string? betterSan = null;
            if (note.Better is { } better)
            {
                if (!board.IsLegal(better)) return null;
                betterSan = new SanBoard(board.Fen).Play(better);
            }
            var moveClass = ClassOfNag(note.Nag) ?? (note.Better is null ? MoveClass.Best : MoveClass.Good);
            var white = board.SideToMove == PALI.EK;
            if (!board.IsLegal(move)) return null;
            var san = board.Play(move);
            verdicts.Add(new MoveVerdict(ply, move.ToString(), san, before, after, moveClass, note.Better?.ToString(), betterSan) { White = white });
            before = after;
        }
        return verdicts;
    }

    /// <summary>The NAG PGN gives a move of the class: $6, $2, $4 for an inaccuracy, a mistake, a blunder; 0 for a best or good move.</summary>
    public static int NagOf(MoveClass moveClass) => moveClass switch
    {
        MoveClass.Inaccuracy => MoveNote.INACCURACY,
        MoveClass.Mistake => MoveNote.MISTAKE,
        MoveClass.Blunder => MoveNote.BLUNDER,
        _ => 0,
    };

    /// <summary>The class a move's NAG names, or null for a NAG that names none of the three faults.</summary>
    public static MoveClass? ClassOfNag(int nag) => nag switch
    {
        MoveNote.INACCURACY => MoveClass.Inaccuracy,
        MoveNote.MISTAKE => MoveClass.Mistake,
        MoveNote.BLUNDER => MoveClass.Blunder,
        _ => null,
    };
}
