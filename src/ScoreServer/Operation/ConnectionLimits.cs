using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Connections;

namespace TarnuChess.ScoreServer.Operation;

/// <summary>
/// How many client connections the service keeps open, in all and from one address. Each connection
/// holds a file of the process; past the process's limit of open files nothing more can be opened,
/// not the database, not the next request of a player who is waiting. So the cap in all stays well
/// below that limit, one address (but a known load balancer) may hold only its own share, and a
/// connection past either is closed at once. Those already open, and <c>/health</c>, keep being answered.
/// </summary>
public sealed class ConnectionLimits : IDisposable
{
    /// <summary>Open files kept back for the database, the log and the runtime: at least this many…</summary>
    public const int ReservedFiles = 256;

    /// <summary>…or this share of the limit, whichever is more.</summary>
    public const int ReservedShareDivisor = 8;

    private readonly Dictionary<IPAddress, int> perAddress = new();
    private readonly HashSet<IPAddress> unlimited;
    private readonly int maxPerAddress;
    private readonly RefusalLog refusals;
    private readonly ILogger log;
    private readonly LineThrottle fullLines;
    private int open;

    public ConnectionLimits(int maxInAll, int maxPerAddress, IEnumerable<IPAddress> unlimited, ILogger log, TimeSpan logInterval)
    {
        MaxInAll = maxInAll;
        this.maxPerAddress = maxPerAddress;
        this.unlimited = [.. unlimited];
        refusals = new RefusalLog(log, "connections", logInterval);
        this.log = log;
        fullLines = new LineThrottle(logInterval);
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
        var address = (connection.RemoteEndPoint as IPEndPoint)?.Address;
        // On a dual-stack socket an IPv4 peer arrives as ::ffff:a.b.c.d; it is the same peer as a.b.c.d.
        if (address is { IsIPv4MappedToIPv6: true }) address = address.MapToIPv4();
        if (!TryOpen(address))
        {
            connection.Abort();
            return;
        }

        try
        {
            await next(connection);
        }
        finally
        {
            Close(address);
        }
    };

    private bool TryOpen(IPAddress? address)
    {
        if (Interlocked.Increment(ref open) > MaxInAll)
        {
            Interlocked.Decrement(ref open);
            if (fullLines.TryLine(out int since))
                log.LogWarning("Refused a connection: {Open} are open, the most this instance takes; {Earlier} more refused since the last such line", MaxInAll, since);
            return false;
        }

        if (address is null || unlimited.Contains(address)) return true;
        lock (perAddress)
        {
            perAddress.TryGetValue(address, out int held);
            if (held < maxPerAddress)
            {
                perAddress[address] = held + 1;
                return true;
            }
        }

        Interlocked.Decrement(ref open);
        refusals.Refused(address);
        return false;
    }

    private void Close(IPAddress? address)
    {
        Interlocked.Decrement(ref open);
        if (address is null || unlimited.Contains(address)) return;
        lock (perAddress)
        {
            int held = perAddress[address] - 1;
            if (held == 0) perAddress.Remove(address);
            else perAddress[address] = held;
        }
    }

    public void Dispose() => refusals.Dispose();
}
