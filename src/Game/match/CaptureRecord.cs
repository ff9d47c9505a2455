namespace TarnuChess.Game;

/// <summary>
/// The pieces a game has taken and what each move took. A taken model stands beside the board under the
/// name of its colour and its number in that colour's capture order ("w0", "b3"), which is also its place
/// there; undo hands the last one back.
/// </summary>
internal sealed class CaptureRecord
{
    /// <summary>What a move took, one character per move played.</summary>
    public const char NO_CAPTURE = '0';
    public const char CAPTURE = '1';
    public const char EN_PASSANT = '2';

    private readonly int[] counts = [0, 0];
    private readonly List<string> white = [];
    private readonly List<string> black = [];
    private string perMove = string.Empty;

    /// <summary>White pieces taken (index 0) and black pieces taken (index 1).</summary>
    public IReadOnlyList<int> capturedCountArray => counts;

    /// <summary>Type letters of the pieces taken, in capture order.</summary>
    public IReadOnlyList<string> capturedPiecesWhiteArray => white;
    public IReadOnlyList<string> capturedPiecesBlackArray => black;

    /// <summary>One of <see cref="NO_CAPTURE"/>, <see cref="CAPTURE"/>, <see cref="EN_PASSANT"/> per move played.</summary>
    public string prevMoveCaptureOrNot => perMove;

    /// <summary>What the last move played took; <see cref="NO_CAPTURE"/> before the first.</summary>
    public char LastMove => perMove.Length > 0 ? perMove[^1] : NO_CAPTURE;

    /// <summary>The pieces a saved game has taken, or none without one; the record of moves stays.</summary>
    public void Restore(MoneSlt? slot)
    {
        counts[0] = slot is null || slot.cC.Length < 1 ? 0 : slot.cC[0];
        counts[1] = slot is null || slot.cC.Length < 2 ? 0 : slot.cC[1];
        white.Clear();
        black.Clear();
        if (slot is null) return;
        white.AddRange(slot.cPW);
        black.AddRange(slot.cPB);
    }

    /// <summary>A game begins: what a continued one has taken and its record of moves, or nothing at all.</summary>
    public void StartFrom(MoneSlt? slot)
    {
        Restore(slot);
        perMove = slot?.pMC ?? string.Empty;
    }

    /// <summary>A move has been played, so far taking nothing.</summary>
    public void MovePlayed() => perMove += NO_CAPTURE;

    /// <summary>The last move played took a piece, as <paramref name="how"/> says.</summary>
    public void LastMoveTook(char how)
    {
        if (perMove.Length > 0) perMove = perMove[..^1] + how;
    }

    public void ForgetLastMove()
    {
        if (perMove.Length > 0) perMove = perMove[..^1];
    }

    /// <summary>Books a taken piece of <paramref name="colour"/> ("w" or "b"); returns the name of its model beside the board.</summary>
    public string Take(string colour, string type)
    {
        int side = colour == "w" ? 0 : 1;
        string name = colour + counts[side];
        (side == 0 ? white : black).Add(type);
        counts[side]++;
        return name;
    }

    /// <summary>Hands back the last piece of <paramref name="side"/>'s colour taken; returns the name its model stands under.</summary>
    public string GiveBack(PALI side)
    {
        int s = (int)side;
        if (counts[s] > 0) counts[s]--;
        var list = side == PALI.DO ? black : white;
        if (list.Count > 0) list.RemoveAt(list.Count - 1);
        return (side == PALI.DO ? "b" : "w") + counts[s];
    }
}
