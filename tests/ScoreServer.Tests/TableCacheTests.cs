using System.Text;
using TarnuChess.ScoreServer.Store;

namespace TarnuChess.ScoreServer.Tests;

/// <summary>The table answers kept in memory, with reads of the database that the test finishes when it chooses.</summary>
public sealed class TableCacheTests
{
    private const int Game = 26;

    [Fact]
    public async Task An_answer_read_before_a_change_never_replaces_the_one_read_after_it()
    {
        var cache = new TableCache(rowsShown: 10, lifetime: null);
        // The first two reads wait for the test; any after them answer at once.
        var reads = new List<TaskCompletionSource<IReadOnlyList<ScoreRow>>>();
        Task<IReadOnlyList<ScoreRow>> Read(int game)
        {
            var read = new TaskCompletionSource<IReadOnlyList<ScoreRow>>(TaskCreationOptions.RunContinuationsAsynchronously);
            if (reads.Count >= 2) read.SetResult([new ScoreRow("X9", "Again", 1)]);
            reads.Add(read);
            return read.Task;
        }

        // A read starts; a submission changes the table while it is out; a second read starts and ends first.
        var before = cache.GetAsync(Game, Read, CancellationToken.None);
        cache.Changed(Game, "B2", 9);
        var after = cache.GetAsync(Game, Read, CancellationToken.None);
        Assert.Equal(2, reads.Count);
        reads[1].SetResult([new ScoreRow("B2", "Bo", 9), new ScoreRow("A1", "Ann", 5)]);
        Assert.Equal("B2,Bo,9\nA1,Ann,5", Encoding.UTF8.GetString((await after).Body));
        reads[0].SetResult([new ScoreRow("A1", "Ann", 5)]);
        Assert.Equal("A1,Ann,5", Encoding.UTF8.GetString((await before).Body));

        // The late, older answer went only to the request that asked for it: the next is the newer one, from memory.
        var next = await cache.GetAsync(Game, Read, CancellationToken.None);
        Assert.Equal(2, reads.Count);
        Assert.Same(await after, next);
        Assert.Same(await after, cache.LastRead(Game));
    }
}
