namespace TarnuChess.Platform.Ui;

/// <summary>
/// The characters the game's font is made with: ASCII, Latin-1 and the typographic dashes, quotes and bullets. The
/// window rasterises exactly these, so a text of them draws as written; anything else would show as a stand-in.
/// </summary>
public static class GameCharacters
{
    private const int AsciiFirst = 32, AsciiEnd = 127;
    private const int Latin1First = 160, Latin1End = 256;
    private static readonly int[] Typographic = [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122];

    /// <summary>Every code point of the set, in ascending order.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = AsciiFirst; c < AsciiEnd; c++) list.Add(c);
        for (int c = Latin1First; c < Latin1End; c++) list.Add(c);
        list.AddRange(Typographic);
        return [.. list];
    }

    public static bool Has(char c) =>
        c is >= (char)AsciiFirst and < (char)AsciiEnd or >= (char)Latin1First and < (char)Latin1End || Array.IndexOf(Typographic, (int)c) >= 0;

    /// <summary>A letter or a digit the font draws: what a player's name is made of, spaces aside.</summary>
    public static bool IsNameLetter(char c) => (char.IsLetter(c) || char.IsAsciiDigit(c)) && Has(c);
}
