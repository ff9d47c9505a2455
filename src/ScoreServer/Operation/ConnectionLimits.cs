using System.Diagnostics;
using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Connections;

namespace TarnuChess.ScoreServer.Operation;

/// <summary>
/// How many client connections the service keeps open, in all and from one client. Each connection
/// holds a file of the process; past the process's limit of open files nothing more can be opened,
/// not the database, not the next request of a player who is waiting. So the cap in all stays well
/// below that limit, and one client (an IPv4 address or an IPv6 /64, but a known load balancer) may
/// hold only its own share; a connection past its share is closed at once. When the cap in all is
/// reached, room is made for a client holding few connections by closing the connection that has
/// waited longest without a request in flight (one that never sent a request is such a one from the
/// moment it opened), so that idle connections, from however many addresses, cannot keep a working
/// client out. A connection is refused when its client already holds many, when every one open is
/// inside a request, or while many closed to make room are still winding up.
/// </summary>
public sealed class ConnectionLimits : IDisposable
{
    /// <summary>Open files kept back for the database, the log and the runtime: at least this many…</summary>
    public const int ReservedFiles = 256;

    /// <summary>…or this share of the limit, whichever is more.</summary>
    public const int ReservedShareDivisor = 8;

    /// <summary>
    /// Connections closed to make room that may still hold their files at once. A closed connection's file goes
    /// only once Kestrel has wound it up; under a flood of new ones the files in between must stay well inside
    /// the reserve, or the process runs out of files all the same.
    /// </summary>
    public const int MaxClosingAtOnce = 64;

    /// <summary>
    /// The most connections a client may hold, the new one counted, and still have room made for it. A player's
    /// game holds one or two; a client that already holds many gains nothing from having another's closed, and
    /// under a flood of new connections from such clients, closing one for each costs the process more than
    /// refusing them.
    /// </summary>
    public const int MaxHeldToMakeRoom = 4;

    private readonly Dictionary<IPAddress, int> perAddress = new();
    // Every connection counted against the cap in all, those closed to make room until they are gone;
    // taken when one opens, closes or must make room.
    private readonly HashSet<Held> everyone = [];
    private readonly HashSet<IPAddress> unlimited;
    private readonly int maxPerAddress;
    private readonly RefusalLog refusals;
    private readonly ILogger log;
    private readonly LineThrottle fullLines;
    private readonly LineThrottle roomLines;
    private int closingForRoom;

    public ConnectionLimits(int maxInAll, int maxPerAddress, IEnumerable<IPAddress> unlimited, ILogger log, TimeSpan logInterval)
    {
        MaxInAll = maxInAll;
        this.maxPerAddress = maxPerAddress;
        this.unlimited = [.. unlimited];
        refusals = new RefusalLog(log, "connections", logInterval);
        this.log = log;
        fullLines = new LineThrottle(logInterval);
        roomLines = new LineThrottle(logInterval);
    }

    /// <summary>The cap on connections in all, after the limit of open files has had its say.</summary>
    public int MaxInAll { get; }

    /// <summary>The cap a limit of <paramref name="openFiles"/> leaves for <paramref name="wanted"/> connections.</summary>
    public static int Fit(int wanted, long? openFiles)
    {
        if (openFiles is not { } limit) return wanted;
        long reserve = Math.Max(ReservedFiles, limit / ReservedShareDivisor);
        return (int)Math.Clamp(limit - reserve, 1, wanted);
    }

    /// <summary>The soft limit of open files of this process, from Linux's /proc; null where it cannot be read or is unlimited.</summary>
    public static long? OpenFileLimit()
    {
        const string limits = "/proc/self/limits";
        if (!File.Exists(limits)) return null;
        foreach (string line in File.ReadLines(limits))
        {
            if (!line.StartsWith("Max open files", StringComparison.Ordinal)) continue;
            string[] fields = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            return fields.Length > 0 && long.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out long soft) ? soft : null;
        }

        return null;
    }

    /// <summary>Kestrel's connection middleware: a connection past a cap is closed before it is read.</summary>
    public Func<ConnectionDelegate, ConnectionDelegate> Middleware => next => async connection =>
    {
        var peer = (connection.RemoteEndPoint as IPEndPoint)?.Address;
        // On a dual-stack socket an IPv4 peer arrives as ::ffff:a.b.c.d; it is the same peer as a.b.c.d.
        if (peer is { IsIPv4MappedToIPv6: true }) peer = peer.MapToIPv4();
        var share = peer is null || unlimited.Contains(peer) ? null : ClientAddress.Share(peer);
        var held = new Held(connection, Stopwatch.GetTimestamp());
        if (!TryOpen(share, held))
        {
            connection.Abort();
            return;
        }

        connection.Features.Set(held);
        try
        {
            await next(connection);
        }
        finally
        {
            Close(share, held);
        }
    };

    /// <summary>
    /// The first step of every request: marks its connection busy until the answer is given, and idle from then
    /// on, so that the connection idle longest is the one closed to make room.
    /// </summary>
    public Func<HttpContext, RequestDelegate, Task> RequestMiddleware => async (http, next) =>
    {
        if (http.Features.Get<Held>() is not { } held)
        {
            await next(http);
            return;
        }

        held.Begin();
        try
        {
            await next(http);
        }
        finally
        {
            held.End(Stopwatch.GetTimestamp());
        }
    };

    /// <summary>Connections counted against the cap in all just now, beside those closed to make room and not yet gone.</summary>
    public int Open
    {
        get
        {
            lock (everyone) return everyone.Count - closingForRoom;
        }
    }

    private bool TryOpen(IPAddress? share, Held held)
    {
        bool mayMakeRoom = true;
        if (share is not null)
        {
            lock (perAddress)
            {
                perAddress.TryGetValue(share, out int count);
                if (count >= maxPerAddress)
                {
                    refusals.Refused(share);
                    return false;
                }

                perAddress[share] = count + 1;
                mayMakeRoom = count + 1 <= MaxHeldToMakeRoom;
            }
        }

        Held? closing = null;
        bool taken;
        lock (everyone)
        {
            if (everyone.Count >= MaxInAll + closingForRoom && mayMakeRoom && closingForRoom < MaxClosingAtOnce && (closing = LongestIdle()) is not null)
                closingForRoom++;
            taken = everyone.Count < MaxInAll + closingForRoom && everyone.Add(held);
        }

        if (closing is not null)
        {
            // Its place is the newcomer's; it counts beside the cap until Kestrel has wound it up and its file is gone.
            closing.Connection.Abort(new ConnectionAbortedException("closed to make room for a new connection"));
            if (roomLines.TryLine(out int since))
                log.LogWarning("Closed the connection idle longest to make room for a new one: {Open} are open, the most this instance takes; {Earlier} more closed since the last such line", MaxInAll, since);
        }

        if (taken) return true;
        Release(share);
        if (fullLines.TryLine(out int refusedSince))
            log.LogWarning("Refused a connection: {Open} are open, the most this instance takes, and none was closed for it; {Earlier} more refused since the last such line", MaxInAll, refusedSince);
        return false;
    }

    /// <summary>The idle connection that fell idle first, claimed so that no request starts on it; null when all are busy. Call inside the lock.</summary>
    private Held? LongestIdle()
    {
        while (true)
        {
            Held? oldest = null;
            foreach (var h in everyone)
            {
                if (h.IsIdle && (oldest is null || h.IdleSince < oldest.IdleSince)) oldest = h;
            }

            // A request may have begun on it since it was looked at; then the next one is taken.
            if (oldest is null || oldest.TryClaim()) return oldest;
        }
    }

    private void Close(IPAddress? share, Held held)
    {
        lock (everyone)
        {
            if (everyone.Remove(held) && held.IsClaimed) closingForRoom--;
        }

        Release(share);
    }

    private void Release(IPAddress? share)
    {
        if (share is null) return;
        lock (perAddress)
        {
            int count = perAddress[share] - 1;
            if (count == 0) perAddress.Remove(share);
            else perAddress[share] = count;
        }
    }

    public void Dispose() => refusals.Dispose();

    /// <summary>One open connection: how many of its requests are in flight, and since when (a high-resolution timestamp) it has had none.</summary>
    private sealed class Held(ConnectionContext connection, long opened)
    {
        // Claimed to be closed: no request counts as begun on it from then on.
        private const int Claimed = int.MinValue;

        private int inFlight;
        private long idleSince = opened;

        public ConnectionContext Connection { get; } = connection;

        public bool IsIdle => Volatile.Read(ref inFlight) == 0;

        public long IdleSince => Volatile.Read(ref idleSince);

        public bool IsClaimed => Volatile.Read(ref inFlight) < 0;

        public bool TryClaim() => Interlocked.CompareExchange(ref inFlight, Claimed, 0) == 0;

        public void Begin() => Interlocked.Increment(ref inFlight);

        public void End(long now)
        {
            Volatile.Write(ref idleSince, now);
            Interlocked.Decrement(ref inFlight);
        }
    }
}
