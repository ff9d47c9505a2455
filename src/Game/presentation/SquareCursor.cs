using TarnuChess.Platform.Input;

namespace TarnuChess.Game;

/// <summary>
/// The square cursor the arrow keys move over the board. It stays away until a key calls it, steps one square
/// per press in the direction the arrow points on screen, and a held arrow steps once, then again after a pause,
/// then steadily.
/// </summary>
internal sealed class SquareCursor
{
    /// <summary>Real seconds a held arrow waits before it repeats, and then between repeats.</summary>
    public const float REPEAT_DELAY = 0.4f;
    public const float REPEAT_EVERY = 0.09f;

    private string square = "";
    private bool shown;
    private Key held;
    private float heldFor;
    private float nextRepeat;

    public bool Shown => shown;

    /// <summary>The square the cursor stands on, or last stood on; empty before it was first called.</summary>
    public string Square => square;

    /// <summary>The arrow being held, for the caller to ask whether it still is.</summary>
    public Key HeldArrow => held;

    /// <summary>Brings the cursor onto the board: on the selected piece, else where it last stood, else in front
    /// of the king of the side to move.</summary>
    public void Call(string selected, PALI mover)
    {
        shown = true;
        if (selected.Length == 2) square = selected;
        else if (square.Length != 2) square = mover == PALI.EK ? "e2" : "e7";
    }

    /// <summary>The pointer took over: the cursor steps aside until a key calls it back.</summary>
    public void SendAway() => shown = false;

    /// <summary>A keyed move landed: a cursor on the board goes with the piece.</summary>
    public void Follow(string to)
    {
        if (shown) square = to;
    }

    /// <summary>
    /// The arrow to step by this frame, or <see cref="Key.None"/>: one just pressed, or the held one when its
    /// repeat is due. <paramref name="heldStillDown"/> says whether <see cref="HeldArrow"/> is still down.
    /// </summary>
    public Key ArrowThisFrame(Key pressed, bool heldStillDown, float realDeltaTime)
    {
        if (pressed != Key.None)
        {
            held = pressed;
            heldFor = 0f;
            nextRepeat = REPEAT_DELAY;
            return pressed;
        }

        if (held == Key.None) return Key.None;
        if (!heldStillDown)
        {
            held = Key.None;
            return Key.None;
        }

        heldFor += realDeltaTime;
        if (heldFor < nextRepeat) return Key.None;
        nextRepeat += REPEAT_EVERY;
        return held;
    }

    /// <summary>One square the way <paramref name="arrow"/> points on screen, stopping at the board's edge;
    /// <paramref name="whiteBelow"/> says whether white's side is nearest the bottom of the screen.</summary>
    public void Step(Key arrow, bool whiteBelow)
    {
        if (square.Length != 2) return;
        int d = whiteBelow ? 1 : -1;
        int file = square[0] - 'a', rank = square[1] - '1';
        switch (arrow)
        {
            case Key.Up: rank += d; break;
            case Key.Down: rank -= d; break;
            case Key.Right: file += d; break;
            case Key.Left: file -= d; break;
            default: return;
        }

        file = Math.Clamp(file, 0, 7);
        rank = Math.Clamp(rank, 0, 7);
        square = new string([(char)('a' + file), (char)('1' + rank)]);
    }
}
