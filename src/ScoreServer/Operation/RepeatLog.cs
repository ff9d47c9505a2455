using System.Collections.Concurrent;
using System.Net;

namespace TarnuChess.ScoreServer.Operation;

/// <summary>
/// The log lines of something that can happen on every request, kept to a few an interval whatever a
/// client sends: the first time an address is refused in an interval is logged at once, and what
/// followed from it is summed up in one line when the interval ends. Past a number of addresses an
/// interval, the rest are counted together, so a spread of addresses cannot flood the log either.
/// </summary>
public sealed class RefusalLog : IDisposable
{
    /// <summary>Addresses named one by one in an interval; further ones are counted together.</summary>
    public const int AddressesNamed = 16;

    private readonly ILogger log;
    private readonly string what;
    private readonly TimeSpan interval;
    private readonly Timer timer;
    // Taken only when an address is first seen in an interval, and when the interval ends.
    private readonly Lock gate = new();
    private ConcurrentDictionary<IPAddress, StrongBox> counts = new();
    private int others;

    /// <param name="what">What is refused, as it reads in "Too many {what} from 203.0.113.5".</param>
    public RefusalLog(ILogger log, string what, TimeSpan interval)
    {
        this.log = log;
        this.what = what;
        this.interval = interval;
        timer = new Timer(_ => Summarise(), null, interval, interval);
    }

    /// <param name="address">The client refused; an IPv6 client is counted, and named, by its /64.</param>
    public void Refused(IPAddress? address)
    {
        address = address is null ? IPAddress.None : ClientAddress.Share(address);
        if (Volatile.Read(ref counts).TryGetValue(address, out var count))
        {
            Interlocked.Increment(ref count.Value);
            return;
        }

        lock (gate)
        {
            if (!counts.TryGetValue(address, out count))
            {
                if (counts.Count >= AddressesNamed)
                {
                    others++;
                    return;
                }

                count = new StrongBox();
                counts[address] = count;
                log.LogWarning("Too many {What} from {Address}", what, ClientAddress.Describe(address));
            }

            Interlocked.Increment(ref count.Value);
        }
    }

    /// <summary>Logs what the interval that ends now held beyond its first lines, and starts the next.</summary>
    public void Summarise()
    {
        ConcurrentDictionary<IPAddress, StrongBox> ended;
        int rest;
        lock (gate)
        {
            ended = counts;
            rest = others;
            Volatile.Write(ref counts, new ConcurrentDictionary<IPAddress, StrongBox>());
            others = 0;
        }
        foreach (var (address, count) in ended)
        {
            int total = Volatile.Read(ref count.Value);
            if (total > 1) log.LogWarning("Too many {What} from {Address}: {Count} refused in {Seconds} s", what, ClientAddress.Describe(address), total, interval.TotalSeconds);
        }

        if (rest > 0) log.LogWarning("Too many {What} from further addresses: {Count} refused in {Seconds} s", what, rest, interval.TotalSeconds);
    }

    public void Dispose() => timer.Dispose();

    private sealed class StrongBox
    {
        public int Value;
    }
}

/// <summary>
/// Lets one line through an interval for something that can happen on every request, and counts
/// the ones it held back, for the next line to say.
/// </summary>
public sealed class LineThrottle(TimeSpan interval)
{
    private readonly long intervalMs = (long)interval.TotalMilliseconds;
    private long nextLineAt = long.MinValue;
    private int heldBack;

    /// <summary>True when a line may be written now; <paramref name="since"/> is how many were held back before it.</summary>
    public bool TryLine(out int since)
    {
        long now = Environment.TickCount64;
        long next = Volatile.Read(ref nextLineAt);
        if (now < next || Interlocked.CompareExchange(ref nextLineAt, now + intervalMs, next) != next)
        {
            Interlocked.Increment(ref heldBack);
            since = 0;
            return false;
        }

        since = Interlocked.Exchange(ref heldBack, 0);
        return true;
    }
}

/// <summary>
/// A failure that every request meets while it lasts (the database gone): logged once an interval,
/// with the number of requests it failed since the last line, and without a stack trace.
/// </summary>
public sealed class FailureLog(ILogger log, TimeSpan interval)
{
    private readonly LineThrottle throttle = new(interval);

    /// <param name="what">What failed, as the line begins: "Table of game 26 could not be read".</param>
    public void Failed(Exception e, string what)
    {
        if (throttle.TryLine(out int since))
            log.LogError("{What}: {Reason}; {Earlier} more since the last such line", what, e.Message, since);
    }
}
