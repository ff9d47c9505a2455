using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using TarnuChess.ScoreServer.Store;

namespace TarnuChess.ScoreServer;

/// <summary>
/// Each game's table answer, made once and served from memory until a submission changes the table
/// (or, where other instances write too, until it has aged). A score that stays below a full table
/// and comes from nobody in it leaves the answer as it is. Requests that miss at the same moment
/// share one read of the database. An answer read from before a change never replaces a newer one:
/// every change moves the game's generation on, and an answer counts only for the generation it was
/// read in. The latest answer read is kept beside, for the time the database cannot be read.
/// </summary>
public sealed class TableCache
{
    /// <summary>The bytes of one table answer and the tag a client sends back to ask whether it is still current.</summary>
    public sealed class Answer(byte[] body, string etag, long generation, long expiresAt, int? fullAbove, HashSet<string> players)
    {
        public byte[] Body { get; } = body;

        public string ETag { get; } = etag;

        internal long Generation { get; } = generation;

        internal long ExpiresAt { get; } = expiresAt;

        /// <summary>The lowest score of a table that has all the rows it can show; null while it has room.</summary>
        internal int? FullAbove { get; } = fullAbove;

        internal HashSet<string> Players { get; } = players;
    }

    private sealed class Slot
    {
        public long Generation;
        public Answer? Current;
        public Answer? LastRead;
        public Task<Answer>? Pending;
        public long PendingGeneration;
    }

    // Long enough to tell tables apart, short enough for a header.
    private const int ETagHexDigits = 20;

    private readonly ConcurrentDictionary<int, Slot> slots = new();
    private readonly long lifetimeMs;
    private readonly int rowsShown;

    /// <param name="rowsShown">Rows in a table answer.</param>
    /// <param name="lifetime">How long an answer may be served; null keeps it until the next change.</param>
    public TableCache(int rowsShown, TimeSpan? lifetime)
    {
        this.rowsShown = rowsShown;
        lifetimeMs = lifetime is { } l ? (long)l.TotalMilliseconds : long.MaxValue;
    }

    public async Task<Answer> GetAsync(int game, Func<int, Task<IReadOnlyList<ScoreRow>>> read, CancellationToken cancel)
    {
        var slot = slots.GetOrAdd(game, _ => new Slot());
        TaskCompletionSource<Answer>? reading = null;
        Task<Answer> pending;
        long generation;
        lock (slot)
        {
            generation = slot.Generation;
            if (slot.Current is { } current && current.Generation == generation && Environment.TickCount64 < current.ExpiresAt) return current;
            if (slot.Pending is null || slot.PendingGeneration != generation)
            {
                reading = new TaskCompletionSource<Answer>(TaskCreationOptions.RunContinuationsAsynchronously);
                slot.Pending = reading.Task;
                slot.PendingGeneration = generation;
            }

            pending = slot.Pending;
        }

        // The read runs on its own, so that each request waiting on it can give up on it alone.
        if (reading is not null) _ = ReadAsync(game, slot, generation, reading, read);
        return await pending.WaitAsync(cancel);
    }

    /// <summary>
    /// Called after a player's row changed: unless the answer in memory shows that the row cannot be in
    /// it (a full table, a score below its last row, a player not in it), the next request reads afresh.
    /// </summary>
    public void Changed(int game, string player, int score)
    {
        var slot = slots.GetOrAdd(game, _ => new Slot());
        lock (slot)
        {
            if (slot.Current is { FullAbove: { } lowest } current && current.Generation == slot.Generation
                && score < lowest && !current.Players.Contains(player)) return;
            slot.Generation++;
            slot.Current = null;
        }
    }

    /// <summary>The newest answer ever read for the game, current or not; null before the first.</summary>
    public Answer? LastRead(int game)
    {
        if (!slots.TryGetValue(game, out var slot)) return null;
        lock (slot) return slot.LastRead;
    }

    /// <summary>The table's lines, best first: "id,name,score", a line feed between rows and none after the last.</summary>
    public static byte[] Format(IReadOnlyList<ScoreRow> rows)
    {
        var text = new StringBuilder(rows.Count * 32);
        for (int i = 0; i < rows.Count; i++)
        {
            if (i > 0) text.Append('\n');
            text.Append(rows[i].PlayerId).Append(',').Append(rows[i].Name).Append(',').Append(rows[i].Score);
        }

        return Encoding.UTF8.GetBytes(text.ToString());
    }

    private async Task ReadAsync(int game, Slot slot, long generation, TaskCompletionSource<Answer> reading, Func<int, Task<IReadOnlyList<ScoreRow>>> read)
    {
        try
        {
            var rows = await read(game);
            byte[] body = Format(rows);
            string etag = "\"" + Convert.ToHexString(SHA256.HashData(body), 0, ETagHexDigits / 2) + "\"";
            long expires = lifetimeMs == long.MaxValue ? long.MaxValue : Environment.TickCount64 + lifetimeMs;
            int? fullAbove = rows.Count >= rowsShown ? rows[^1].Score : null;
            var answer = new Answer(body, etag, generation, expires, fullAbove, rows.Select(r => r.PlayerId).ToHashSet(StringComparer.Ordinal));
            lock (slot)
            {
                if (slot.Generation == generation) slot.Current = answer;
                if (slot.LastRead is null || slot.LastRead.Generation <= generation) slot.LastRead = answer;
                if (slot.Pending == reading.Task) slot.Pending = null;
            }

            reading.SetResult(answer);
        }
        catch (Exception e)
        {
            lock (slot)
            {
                if (slot.Pending == reading.Task) slot.Pending = null;
            }

            reading.SetException(e);
        }
    }
}
