using System.Text;

namespace TarnuChess.Game;

/// <summary>
/// The move being typed from the keyboard: its text, the blinking caret and the note shown under it when a
/// move was refused. The field opens on the first character a move can begin with; after a refusal the next
/// character starts the text afresh, so a mistyped move is mended by typing it again. Knows nothing of the
/// canvas: the controller shows <see cref="Shown"/> and <see cref="Message"/> whenever <see cref="Tick"/> says
/// they changed.
/// </summary>
internal sealed class MoveField
{
    public const int MAX_LENGTH = 12;

    /// <summary>Real seconds the caret stays on, then off.</summary>
    public const float CARET_BLINK = 0.53f;

    private const string CARET = "<color=#F6D58E>|</color>";

    private readonly StringBuilder typed = new();
    private bool open;
    private bool replaceOnType;
    private float caretClock;
    private bool caretOn;
    private bool textChanged;
    private bool looksChanged;
    private string withCaret = "";
    private string withoutCaret = "";
    private string message = "";

    public bool IsOpen => open;

    public string Text => typed.ToString();

    /// <summary>Why the last move was not played, or empty.</summary>
    public string Message => message;

    /// <summary>The text as it shows now: with the caret, or with a space in its place while it blinks off.</summary>
    public string Shown => caretOn ? withCaret : withoutCaret;

    /// <summary>A move begins with a file, a piece letter or a castling's O (or 0).</summary>
    public static bool OpensField(char c) => c is (>= 'a' and <= 'h') or 'N' or 'B' or 'R' or 'Q' or 'K' or 'n' or 'r' or 'q' or 'k' or 'O' or 'o' or '0';

    private static bool IsMoveCharacter(char c) => char.IsAsciiLetterOrDigit(c) || c is '-' or '=' or '+' or '#' or '!' or '?' or ' ';

    /// <summary>Takes one typed character; true when it opened the field.</summary>
    public bool Take(char c)
    {
        bool opened = false;
        if (!open)
        {
            if (!OpensField(c)) return false;
            Open();
            opened = true;
        }

        if (!IsMoveCharacter(c)) return opened;
        if (replaceOnType)
        {
            typed.Clear();
            replaceOnType = false;
        }

        if (typed.Length < MAX_LENGTH) typed.Append(c);
        textChanged = true;
        Say("");
        return opened;
    }

    public void Backspace()
    {
        if (!open || typed.Length == 0) return;
        typed.Length--;
        replaceOnType = false;
        textChanged = true;
    }

    /// <summary>The text handed over to be played, trimmed; whatever comes of it, the next character starts afresh.</summary>
    public string Submit()
    {
        replaceOnType = true;
        return typed.ToString().Trim();
    }

    /// <summary>Shows why the move was not played; an empty text clears the note.</summary>
    public void Say(string why)
    {
        message = why;
        looksChanged = true;
    }

    public void Close()
    {
        open = false;
        typed.Clear();
    }

    private void Open()
    {
        open = true;
        typed.Clear();
        textChanged = true;
        replaceOnType = false;
        caretClock = 0f;
        caretOn = true;
        Say("");
    }

    /// <summary>Blinks the caret; true when the text, the caret or the note changed since the last tick.</summary>
    public bool Tick(float realDeltaTime)
    {
        caretClock += realDeltaTime;
        if (caretClock >= CARET_BLINK)
        {
            caretClock = 0f;
            caretOn = !caretOn;
            looksChanged = true;
        }

        if (!looksChanged && !textChanged) return false;
        looksChanged = false;
        // Both looks of the text are made once per change of it, so the caret's blinking makes nothing new.
        if (textChanged)
        {
            textChanged = false;
            string t = typed.ToString();
            withCaret = t + CARET;
            withoutCaret = t + " ";
        }

        return true;
    }
}
