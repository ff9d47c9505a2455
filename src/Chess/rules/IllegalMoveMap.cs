namespace TarnuChess.Chess;

/// <summary>
/// Why moves were refused: the square of an opposing piece that would give check, mapped to the
/// from-square of the first move refused because of it. The match controller owns the one
/// instance and hands it to the rules, which fill it while they test moves; the refusal hint
/// walks it in the order the entries were added, so the order is kept. It holds at most a few
/// entries, which makes a list with a linear search cheaper than hashing.
/// </summary>
public sealed class IllegalMoveMap : IReadOnlyCollection<KeyValuePair<string, string>>
{
    private readonly List<KeyValuePair<string, string>> entries = new(InitialCapacity);

    private const int InitialCapacity = 16;

    public int Count => entries.Count;

    /// <summary>The value of <paramref name="key"/>; throws when the key is absent, like a dictionary.</summary>
    public string this[string key]
    {
        get
        {
            var i = IndexOf(key);
            if (i < 0) throw new KeyNotFoundException(key);
            return entries[i].Value;
        }
    }

    public bool ContainsKey(string key) => IndexOf(key) >= 0;

    public bool TryGetValue(string key, out string value)
    {
        var i = IndexOf(key);
        value = i >= 0 ? entries[i].Value : "";
        return i >= 0;
    }

    /// <summary>Adds the entry unless the key is already there; the first refusal per attacker is the one worth telling.</summary>
    public bool TryAdd(string key, string value)
    {
        if (IndexOf(key) >= 0) return false;
        entries.Add(new KeyValuePair<string, string>(key, value));
        return true;
    }

    public void Clear() => entries.Clear();

    /// <summary>The entries in the order they were added.</summary>
    public List<KeyValuePair<string, string>>.Enumerator GetEnumerator() => entries.GetEnumerator();

    IEnumerator<KeyValuePair<string, string>> IEnumerable<KeyValuePair<string, string>>.GetEnumerator() => GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    private int IndexOf(string key)
    {
        for (var i = 0; i < entries.Count; i++)
            if (string.Equals(entries[i].Key, key, StringComparison.Ordinal)) return i;
        return -1;
    }
}
