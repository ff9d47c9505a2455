using System.Collections.Concurrent;
using TarnuChess.Platform.Services;

namespace TarnuChess.Game;

/// <summary>
/// The strongest engine's judgement of the reviewed game: the verdicts known so far, taken from the game's record
/// when it keeps them and otherwise found on a worker, one move at a time, and taken up on the main thread as they
/// come. A game's analysis outlives leaving its review; another game, a new game or the main menu drops it.
/// </summary>
internal sealed class ReviewAnalysis
{
    private readonly ReviewVerdicts verdicts = new();
    private MasterEngine? engine;
    private bool analysing;
    private int started;

    // Bumped whenever the analysis is dropped, so that a worker's end that comes after that is ignored.
    private int generation;
    private CancellationTokenSource? cancel;
    private ConcurrentQueue<MoveVerdict> arriving = new();
    private Task<string?>? lookup;

    /// <summary>The engine is at work on the game, or its record is still being read.</summary>
    public bool Busy => analysing || lookup is not null;

    /// <summary>How many analyses have been started; a review that finds its verdicts in the record starts none.</summary>
    public int Started => started;

    public string GameId => verdicts.GameId;

    public int PlyCount => verdicts.PlyCount;

    /// <summary>Every move has its verdict.</summary>
    public bool Complete => verdicts.Complete;

    /// <summary>The share of the moves judged, 0 to 1.</summary>
    public float Progress => verdicts.Progress;

    /// <summary>The verdict on the move at <paramref name="moveIndex"/> (from 0), once it is known.</summary>
    public MoveVerdict? At(int moveIndex) => verdicts.At(moveIndex);

    /// <summary>The verdicts known, in the order of the moves.</summary>
    public List<MoveVerdict> Judged() => verdicts.Judged();

    /// <summary>Takes up the game <paramref name="gameId"/> of <paramref name="plies"/> moves; another game's verdicts are dropped.
    /// Unless the engine is still at this game, the record is asked through <paramref name="readRecord"/> for the verdicts it keeps.</summary>
    public void For(string gameId, int plies, Func<string, Task<string?>> readRecord)
    {
        if (verdicts.GameId != gameId || verdicts.PlyCount != plies)
        {
            Drop();
            verdicts.For(gameId, plies);
        }

        if (!analysing && plies > 0) lookup = readRecord(gameId);
    }

    /// <summary>Stops the engine's work and forgets the verdicts, those still on their way from the worker too.</summary>
    public void Drop()
    {
        cancel?.Cancel();
        cancel = null;
        generation++;
        analysing = false;
        lookup = null;
        verdicts.Clear();
        // The worker may enqueue a verdict or two before it sees the cancellation; they are another game's.
        arriving = new ConcurrentQueue<MoveVerdict>();
    }

    /// <summary>
    /// The record's answer, read with <paramref name="recorded"/> (null when it keeps no verdict for every move, which
    /// calls <paramref name="startEngine"/> instead), then the engine's verdicts found since the last call. True when
    /// verdicts came in.
    /// </summary>
    public bool TakeArrived(Func<string?, MoveVerdict[]?> recorded, Action startEngine)
    {
        bool changed = false;
        if (lookup is { IsCompleted: true } answered)
        {
            lookup = null;
            var fromRecord = answered.IsCompletedSuccessfully ? recorded(answered.Result) : null;
            if (fromRecord is not null)
            {
                foreach (var v in fromRecord) verdicts.Take(v);
                changed = true;
            }
            else if (!verdicts.Complete)
            {
                startEngine();
            }
        }

        while (arriving.TryDequeue(out var v)) changed |= verdicts.Take(v);
        return changed;
    }

    /// <summary>The engine judges every move of the game on a worker, <paramref name="msPerPosition"/> on each; when it
    /// is through (and the analysis was not dropped meanwhile) <paramref name="whenDone"/> runs on the main thread.</summary>
    public void Start(BackgroundWork background, string startFen, IReadOnlyList<string> moves, int msPerPosition, Action whenDone)
    {
        if (analysing || verdicts.Complete) return;
        analysing = true;
        started++;
        var stop = cancel = new CancellationTokenSource();
        var found = arriving = new ConcurrentQueue<MoveVerdict>();
        int asked = generation;
        background.Run(
            // The engine is made on the worker: its table is megabytes the frame should not wait for.
            () => new GameReview(engine ??= new MasterEngine()).Analyse(startFen, moves, msPerPosition, found.Enqueue, stop.Token),
            _ =>
            {
                if (asked != generation) return;
                analysing = false;
                whenDone();
            });
    }
}
