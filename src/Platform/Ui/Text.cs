using TarnuChess.Platform.Math;

namespace TarnuChess.Platform.Ui;

/// <summary>Where the host places the text block inside its rectangle.</summary>
public enum TextAlignment
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}

/// <summary>One stretch of text with one look; line feeds stay inside the text.</summary>
public readonly record struct TextRun(string Text, Color Color, float Size, bool Bold, bool Italic);

/// <summary>
/// A label. The host lays out <see cref="Runs"/> (already split by the rich-text tags, with colour and size
/// resolved) inside the element's rectangle at <see cref="Alignment"/>, wrapping at the rectangle's width when
/// <see cref="Wrap"/> is on, and shrinking the whole text to fit when <see cref="BestFit"/> is on.
/// </summary>
public sealed class Text : Graphic
{
    private string content = "";
    private TextRun[] runs = [];
    private bool runsDirty = true;
    private float fontSize = 24f;
    private Color lastColor;
    private bool richText = true;
    private bool bold;

    public Text() => RaycastTarget = false;

    /// <summary>The text as set, tags included.</summary>
    public string Content
    {
        get => content;
        set
        {
            value ??= "";
            if (value == content) return;
            content = value;
            runsDirty = true;
            Version++;
        }
    }

    public float FontSize
    {
        get => fontSize;
        set
        {
            if (fontSize == value) return;
            fontSize = value;
            runsDirty = true;
            Version++;
        }
    }

    public bool RichText
    {
        get => richText;
        set
        {
            if (richText == value) return;
            richText = value;
            runsDirty = true;
            Version++;
        }
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    public bool Bold
    {
        get => bold;
        set
        {
            if (bold == value) return;
            bold = value;
            runsDirty = true;
            Version++;
        }
    }

    public bool Wrap { get; set; } = true;

    public bool BestFit { get; set; }

    public float LineSpacing { get; set; } = 1f;

    /// <summary>Bumped when the content or the look of the runs changes, so a host can cache its layout.</summary>
    public int Version { get; private set; }

    /// <summary>The content split into runs; parsed again only after a change, never per frame.</summary>
    public ReadOnlySpan<TextRun> Runs
    {
        get
        {
            if (runsDirty || lastColor != Color)
            {
                runs = richText ? RichTextParser.Parse(content, Color, fontSize, bold) : [new TextRun(content, Color, fontSize, bold, false)];
                lastColor = Color;
                runsDirty = false;
            }
            return runs;
        }
    }

    /// <summary>The height the text takes when laid out at <paramref name="width"/>, in canvas units.</summary>
    public float PreferredHeight(float width) => Scene.Loop.TextMeasurer.PreferredHeight(Runs, width, Wrap, LineSpacing);

    /// <summary>The content without tags.</summary>
    public string PlainText
    {
        get
        {
            var r = Runs;
            if (r.Length == 1) return r[0].Text;
            return string.Concat(runs.Select(x => x.Text));
        }
    }
}
