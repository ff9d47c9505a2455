using System.Net;
using System.Net.Sockets;

namespace TarnuChess.ScoreServer.Operation;

/// <summary>
/// Whose share a client's address counts against. An IPv4 address is one client. An IPv6 address is not: a
/// home or a single server is handed a whole /64 and may send from any address in it, so IPv6 clients are
/// counted by their /64. An IPv4 peer on a dual-stack socket (::ffff:a.b.c.d) is the IPv4 client it is.
/// </summary>
public static class ClientAddress
{
    /// <summary>The bits of an IPv6 address that name the network a client was handed.</summary>
    public const int IPv6PrefixBits = 64;

    /// <summary>The address that stands for <paramref name="address"/>'s share: itself for IPv4, its /64's first address for IPv6.</summary>
    public static IPAddress Share(IPAddress address)
    {
        if (address.IsIPv4MappedToIPv6) return address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return address;
        Span<byte> bytes = stackalloc byte[16];
        address.TryWriteBytes(bytes, out _);
        bytes[(IPv6PrefixBits / 8)..].Clear();
        return new IPAddress(bytes);
    }

    /// <summary>A share as the log names it: "203.0.113.5", or "2001:db8:1:2::/64".</summary>
    public static string Describe(IPAddress share) =>
        share.AddressFamily == AddressFamily.InterNetworkV6 ? share + "/" + IPv6PrefixBits : share.ToString();
}
