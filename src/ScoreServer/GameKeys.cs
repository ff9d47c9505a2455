using System.Security.Cryptography;
using System.Text;

namespace TarnuChess.ScoreServer;

/// <summary>
/// The shared key of each game. Only digests are kept, and a given key is compared digest to digest
/// in constant time, so neither the time an answer takes nor a memory dump tells anything of a key.
/// </summary>
public sealed class GameKeys
{
    private readonly Dictionary<int, byte[]> digests = new();

    public GameKeys(IReadOnlyDictionary<int, string> keys)
    {
        foreach (var (game, key) in keys) digests[game] = Digest(key);
    }

    /// <summary>The games with a key, which are the games the service keeps tables for.</summary>
    public IReadOnlyCollection<int> Games => digests.Keys;

    public bool IsKnown(int game) => digests.ContainsKey(game);

    public bool Matches(int game, string? given) =>
        digests.TryGetValue(game, out var expected) && CryptographicOperations.FixedTimeEquals(Digest(given ?? string.Empty), expected);

    private static byte[] Digest(string key) => SHA256.HashData(Encoding.UTF8.GetBytes(key));
}
