using System.Data.Common;
using System.Text;
using Microsoft.Net.Http.Headers;
using TarnuChess.ScoreServer.Operation;
using TarnuChess.ScoreServer.Store;

namespace TarnuChess.ScoreServer;

/// <summary>
/// The two addresses the game speaks to. A table is read with a GET and answered in plain lines; a
/// score is posted as a form and answered with a short text the game only logs.
/// </summary>
public sealed class ScoreEndpoints(ScoreOptions options, GameKeys keys, IScoreStore store, TableCache cache, TimeProvider clock, ILogger<ScoreEndpoints> log)
{
    /// <summary>How often a database failure that every request meets is written to the log.</summary>
    public static readonly TimeSpan FailureLogInterval = TimeSpan.FromSeconds(10);

    /// <summary>After a table could not be read, how long the last table read is answered before the database is asked again.</summary>
    public const int ReadRetryMilliseconds = 1000;

    /// <summary>
    /// The longest a table read may take, and the longest a request waits on one. A database that takes the
    /// connection and then says nothing (a server stopped, a network that drops packets) would otherwise
    /// hold every reader until the driver's own timeouts, tens of seconds; past this the last table is answered.
    /// </summary>
    public static readonly TimeSpan ReadDeadline = TimeSpan.FromSeconds(2);

    public const string SubmitPath = "/games/highscores/submit-score.php";
    public const string TablePath = "/games/highscores/get-scores.php";
    public const string TableIdParameter = "id";
    public const string Accepted = "Score submitted";

    private const string TextType = "text/plain; charset=utf-8";
    private const string Unavailable = "Scores are unavailable";

    private readonly FailureLog readFailures = new(log, FailureLogInterval);
    private readonly FailureLog writeFailures = new(log, FailureLogInterval);
    private long readsResumeAt = long.MinValue;
    private bool readsFailing;

    public async Task GetTable(HttpContext http)
    {
        if (!SubmissionForm.TryParseWhole(http.Request.Query[TableIdParameter].ToString(), out int game))
        {
            await Reply(http, StatusCodes.Status400BadRequest, "id must be a game id");
            return;
        }

        if (!keys.IsKnown(game))
        {
            await Reply(http, StatusCodes.Status404NotFound, "Unknown game");
            return;
        }

        TableCache.Answer answer;
        try
        {
            if (cache.LastRead(game) is { } last && AnswerFromLast())
            {
                answer = last;
            }
            else
            {
                answer = await cache.GetAsync(game, ReadTopAsync, http.RequestAborted).WaitAsync(ReadDeadline, http.RequestAborted);
                if (Volatile.Read(ref readsFailing)) Volatile.Write(ref readsFailing, false);
            }
        }
        catch (Exception e) when (e is DbException or TimeoutException || (e is OperationCanceledException && !http.RequestAborted.IsCancellationRequested))
        {
            Volatile.Write(ref readsFailing, true);
            Volatile.Write(ref readsResumeAt, Environment.TickCount64 + ReadRetryMilliseconds);
            readFailures.Failed(e is DbException ? e : new TimeoutException(NoAnswer(store.Kind)), "Table of game " + game + " could not be read");
            // Players are better served by the last table read than by none; submissions are refused meanwhile.
            if (cache.LastRead(game) is not { } last)
            {
                await Reply(http, StatusCodes.Status503ServiceUnavailable, Unavailable);
                return;
            }

            answer = last;
        }

        var headers = http.Response.Headers;
        headers.ETag = answer.ETag;
        // Clients may keep the answer but must ask each time whether it is still current.
        headers.CacheControl = "no-cache";
        if (StillCurrent(http.Request, answer.ETag))
        {
            http.Response.StatusCode = StatusCodes.Status304NotModified;
            return;
        }

        http.Response.ContentType = TextType;
        http.Response.ContentLength = answer.Body.Length;
        await http.Response.Body.WriteAsync(answer.Body, http.RequestAborted);
    }

    public async Task Submit(HttpContext http)
    {
        var request = http.Request;
        if (request.ContentLength > options.MaxBodyBytes)
        {
            await Reply(http, StatusCodes.Status413PayloadTooLarge, "Too large");
            return;
        }

        if (!request.HasFormContentType)
        {
            await Reply(http, StatusCodes.Status415UnsupportedMediaType, "Send an HTML form");
            return;
        }

        IFormCollection form;
        try
        {
            form = await request.ReadFormAsync(http.RequestAborted);
        }
        catch (BadHttpRequestException e)
        {
            await Reply(http, e.StatusCode, e.StatusCode == StatusCodes.Status413PayloadTooLarge ? "Too large" : "Unreadable form");
            return;
        }
        catch (InvalidDataException)
        {
            await Reply(http, StatusCodes.Status400BadRequest, "Unreadable form");
            return;
        }

        if (!SubmissionForm.TryParseWhole(form[SubmissionForm.GameField].ToString(), out int game))
        {
            await Reply(http, StatusCodes.Status400BadRequest, "gameId must be a game id");
            return;
        }

        if (!keys.IsKnown(game))
        {
            await Reply(http, StatusCodes.Status404NotFound, "Unknown game");
            return;
        }

        var address = http.Connection.RemoteIpAddress;
        if (!keys.Matches(game, form[SubmissionForm.KeyField].ToString()))
        {
            log.LogWarning("Refused a submission for game {GameId} from {Address}: wrong key", game, address);
            await Reply(http, StatusCodes.Status403Forbidden, "Forbidden");
            return;
        }

        long reachedAt = (clock.GetUtcNow() - DateTimeOffset.UnixEpoch).Ticks / TimeSpan.TicksPerMicrosecond;
        var submission = SubmissionForm.Read(form, game, options.MaxScore, reachedAt, out string problem);
        if (submission is not { } s)
        {
            log.LogInformation("Refused a submission for game {GameId} from {Address}: {Problem}", game, address, problem);
            await Reply(http, StatusCodes.Status400BadRequest, problem);
            return;
        }

        bool changed;
        try
        {
            changed = await store.SubmitAsync(s, CancellationToken.None);
        }
        catch (DbException e)
        {
            writeFailures.Failed(e, "Submission for game " + game + " could not be kept");
            await Reply(http, StatusCodes.Status503ServiceUnavailable, Unavailable);
            return;
        }

        if (changed) cache.Changed(game, s.PlayerId, s.Score);
        log.LogDebug("Score {Score} for game {GameId} player {PlayerId}: {Outcome}", s.Score, game, s.PlayerId, changed ? "kept" : "below the best");
        await Reply(http, StatusCodes.Status200OK, Accepted);
    }

    /// <summary>Why a read or a check gave up on a database that took too long.</summary>
    public static string NoAnswer(string kind) => $"the {kind} database gave no answer within {ReadDeadline.TotalSeconds} s";

    /// <summary>
    /// While the database is failing, players get the last table at once instead of each waiting on it: for a
    /// pause after each failure nobody asks it, and after that one reader at a time does, the others answered
    /// from the last table meanwhile.
    /// </summary>
    private bool AnswerFromLast()
    {
        long now = Environment.TickCount64;
        long resume = Volatile.Read(ref readsResumeAt);
        if (now < resume) return true;
        if (!Volatile.Read(ref readsFailing)) return false;
        return Interlocked.CompareExchange(ref readsResumeAt, now + ReadRetryMilliseconds, resume) != resume;
    }

    private async Task<IReadOnlyList<ScoreRow>> ReadTopAsync(int game)
    {
        using var deadline = new CancellationTokenSource(ReadDeadline);
        return await store.TopAsync(game, options.TopCount, deadline.Token);
    }

    /// <summary>Whether the client's If-None-Match names this answer's tag (or any tag at all).</summary>
    private static bool StillCurrent(HttpRequest request, string etag)
    {
        var asked = request.GetTypedHeaders().IfNoneMatch;
        if (asked is null || asked.Count == 0) return false;
        var current = new EntityTagHeaderValue(etag);
        foreach (var tag in asked)
        {
            if (tag.Equals(EntityTagHeaderValue.Any) || tag.Compare(current, useStrongComparison: false)) return true;
        }

        return false;
    }

    private static Task Reply(HttpContext http, int status, string text)
    {
        http.Response.StatusCode = status;
        http.Response.ContentType = TextType;
        return http.Response.WriteAsync(text, Encoding.UTF8);
    }
}
