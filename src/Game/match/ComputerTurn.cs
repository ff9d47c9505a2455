namespace TarnuChess.Game;

/// <summary>
/// The computer's turn in hand: its engines, the position sent and the answer in the match's form. Every
/// request has a number; forgetting the turn (a game left or started anew) moves the number on, so an
/// answer that comes back from the worker after that is known to be stale and is dropped.
/// </summary>
internal sealed class ComputerTurn
{
    private readonly SechDMG sechDMG = new();

    // "Master"'s engine is made on the worker when it is first asked; its search is ended by its limits.
    private MasterEngine? master;
    private SearchLimits? masterLimits;
    private int requestNumber;

    /// <summary>The position sent with the current request; kept across a second thought, "" between requests.</summary>
    public string Request { get; private set; } = string.Empty;

    /// <summary>The engine's answer in the match's form (e2-e4, e7-e8=Q); "" when there is none.</summary>
    public string Answer { get; private set; } = string.Empty;

    /// <summary>The position when the person's last turn began, for the log of a turn left without an answer.</summary>
    public string PersonsLastPosition { get; private set; } = string.Empty;

    public void PersonToMoveAt(string fen) => PersonsLastPosition = fen;

    /// <summary>
    /// A request is about to go out: the position on the board is taken unless a second thought keeps the
    /// first one's, and the last answer is dropped. Returns the request's number, or null with no position.
    /// </summary>
    public int? Ask(EnSonchalok? rules)
    {
        if (Request.Length == 0 && rules is not null) Request = rules.LeloPHAN();
        Answer = string.Empty;
        return Request.Length == 0 ? null : ++requestNumber;
    }

    /// <summary>Whether request <paramref name="number"/> is still the one awaited.</summary>
    public bool Awaits(int number) => number == requestNumber;

    /// <summary>The search of the engine that plays the four strengths, for <see cref="Request"/>.</summary>
    public Func<string?> EngineSearch(int depth, bool skipCaptureSearch)
    {
        string fen = Request;
        return () => sechDMG.EkChalBatao(fen, null, depth, skipCaptureSearch);
    }

    /// <summary>"Master"'s search of the game so far (its history counts for repetitions), for <paramref name="thinkMs"/>.</summary>
    public Func<string?> MasterSearch(string startFen, string rulesMoves, int thinkMs)
    {
        var moves = ChessMove.FromRulesList(rulesMoves).ConvertAll(m => m.ToString());
        var limits = new SearchLimits { Depth = MasterEngine.MAX_DEPTH, UseBook = true };
        masterLimits = limits;
        return () =>
        {
            // Made on the worker: its table is megabytes the frame should not wait for.
            var engine = master ??= new MasterEngine();
            limits.StartClock(thinkMs, thinkMs);
            return engine.Think(startFen, moves, limits).Move;
        };
    }

    /// <summary>Takes the engine's move ("e2e4", "e7e8q") in the match's form.</summary>
    public void TakeAnswer(string move)
    {
        if (move.Length < 4) return;
        Answer = move.Substring(0, 2) + "-" + move.Substring(2, 2);
        if (move.Length > 4) Answer += "=" + char.ToUpperInvariant(move[4]);
    }

    /// <summary>The request is answered for good (no second thought follows): the next one takes a fresh position.</summary>
    public void Answered() => Request = string.Empty;

    /// <summary>Drops the turn: a running search is stopped and whatever it answers is dropped.</summary>
    public void Forget()
    {
        masterLimits?.Stop();
        requestNumber++;
        Request = string.Empty;
        Answer = string.Empty;
    }
}
