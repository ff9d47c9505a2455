namespace TarnuChess.ScoreServer.Store;

/// <summary>One row of a table as it is answered: who, under what name, with what score.</summary>
public sealed record ScoreRow(string PlayerId, string Name, int Score);

/// <summary>A checked submission; <paramref name="ReachedAt"/> (microseconds since 1970, UTC) orders equal scores.</summary>
public readonly record struct Submission(int GameId, string PlayerId, string Name, int Score, long ReachedAt);

/// <summary>
/// Where the tables are kept: one row per game and player, holding the best score and the latest
/// name. SQLite and PostgreSQL stand behind it with the same schema and the same statements.
/// </summary>
public interface IScoreStore : IAsyncDisposable
{
    /// <summary>"SQLite" or "PostgreSQL", for the log.</summary>
    string Kind { get; }

    /// <summary>Brings the schema up to date, safely from several instances at once; the versions before and after.</summary>
    Task<(int From, int To)> MigrateAsync(CancellationToken cancel);

    /// <summary>
    /// Keeps the submission when its score is at least the player's best (an equal score only renames);
    /// true when the row changed. A lower score changes nothing.
    /// </summary>
    Task<bool> SubmitAsync(Submission submission, CancellationToken cancel);

    /// <summary>Many submissions in one transaction, for loading a table in bulk.</summary>
    Task ImportAsync(IEnumerable<Submission> submissions, CancellationToken cancel);

    /// <summary>The best <paramref name="count"/> rows of a game, best first; equal scores by who reached them first.</summary>
    Task<IReadOnlyList<ScoreRow>> TopAsync(int gameId, int count, CancellationToken cancel);

    /// <summary>Throws when the database cannot be reached.</summary>
    Task PingAsync(CancellationToken cancel);
}
