/*
 * Breaks a string into lines that fit the element's rectangle and draws them with the chosen
 * alignment. Layout does the breaking and shrinking and keeps the result with its key, so Draw,
 * Lines, PreferredSize and ResolvedFontSize share one layout until a keyed input changes. Line
 * widths are stored with the lines, which saves Draw from measuring again.
 */
using System.Numerics;
using System.Text;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;

namespace Vostrel.Engine.UI;

/// <summary>
/// A label. <see cref="FontSize"/> is a line's height in canvas units; lines wrap at word boundaries
/// when <see cref="Wrap"/> is on, and with <see cref="AutoShrink"/> the size drops (to
/// <see cref="MinFontSize"/> at least) until the text fits the rectangle.
/// </summary>
public sealed class Text : Graphic
{
    private string _content = "";
    private (string Content, float Width, float Height, float Size, Font? Font, bool Wrap, bool Shrink, float Spacing) _cacheKey;
    private List<(string Line, float Width)> _cacheLines = [];
    /// <summary>
    /// Written by Layout, so it must be read only after Layout has run.
    /// </summary>
    private float _cacheSize;

    public Text()
    {
        Color = Colors.Black;
        RaycastTarget = false;
    }

    public string Content { get => _content; set => _content = value ?? ""; }

    /// <summary>The font, or <see cref="Rendering.Font.Default"/> when null.</summary>
    public Font? Font { get; set; }

    public float FontSize { get; set; } = 40f;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    public bool Wrap { get; set; } = true;

    public bool AutoShrink { get; set; }

    public float MinFontSize { get; set; } = 10f;

    /// <summary>Line advance as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1f;

    public Font? EffectiveFont => Font ?? Rendering.Font.Default;

    /// <summary>The size the text is drawn at after shrinking.</summary>
    public float ResolvedFontSize
    {
        get
        {
            Layout();
            return _cacheSize;
        }
    }

    /// <summary>The lines as laid out in the current rectangle.</summary>
    public IReadOnlyList<string> Lines => Layout().Select(l => l.Line).ToArray();

    /// <summary>Width of the widest line and the height of all lines, at the resolved size.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var lines = Layout();
            float w = lines.Count == 0 ? 0 : lines.Max(l => l.Width);
            return new Vector2(w, lines.Count * _cacheSize * LineSpacing);
        }
    }

    /// <summary>
    /// Without any font the width comes from the fallback measure, so layout still works.
    /// </summary>
    public float Measure(string text, float size) => EffectiveFont?.Measure(text, size) ?? Rendering.Font.MeasureFallback(text, size);

    protected internal override void Draw(DrawContext context)
    {
        if (_content.Length == 0)
        {
            return;
        }

        var color = DrawColor(context);
        if (color.a == 0)
        {
            return;
        }

        var lines = Layout();
        var rect = Rect.WorldRect;
        float size = _cacheSize;
        float lineHeight = size * LineSpacing;
        // The last line counts with its font size only, not its full advance: three lines of size
        // 40 at spacing 1.5 take 180 - 20 = 160. PreferredSize counts the full advance for each
        // line.
        float total = (lines.Count * lineHeight) - (lineHeight - size);
        float top = Alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight => rect.YMax,
            TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight => rect.YMin + total,
            _ => rect.Center.Y + (total * 0.5f),
        };
        float pixelSize = size * context.Mapping.ScaleY;
        for (int i = 0; i < lines.Count; i++)
        {
            var (line, width) = lines[i];
            float x = Alignment switch
            {
                TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft => rect.XMin,
                TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => rect.XMax - width,
                _ => rect.Center.X - (width * 0.5f),
            };
            // World Y runs upwards, so each further line lies lower by one line height.
            var topLeft = context.Mapping.ToPixels(new Vector2(x, top - (i * lineHeight)));
            var box = new Rect(topLeft.X, topLeft.Y, width * context.Mapping.ScaleX, pixelSize);
            // Tested line by line, so a long text in a small window sends only its visible lines
            // to the renderer.
            if (context.IsVisible(box))
            {
                context.Renderer.DrawText(new TextDraw(EffectiveFont, line, topLeft, pixelSize, color, SceneObject));
            }
        }
    }

    /// <summary>
    /// Returns the cached list itself, so callers must not change it.
    /// </summary>
    private List<(string Line, float Width)> Layout()
    {
        var size = Rect.Size;
        var key = (_content, size.X, size.Y, FontSize, EffectiveFont, Wrap, AutoShrink, LineSpacing);
        // Break returns at least one line, even for a text without characters, so an empty list
        // means that no layout has run yet. The key holds the effective font, so a new default
        // font also leads to a new layout.
        if (key == _cacheKey && _cacheLines.Count > 0)
        {
            return _cacheLines;
        }

        float fontSize = FontSize;
        var lines = Break(fontSize, size.X);
        if (AutoShrink)
        {
            // Each step takes off 5 percent but at least 1 unit: 40, 38, 36.1 and so on. Lines are
            // broken again at each size, since smaller text wraps differently. At MinFontSize the
            // loop ends even if the text still does not fit.
            while (fontSize > MinFontSize && !Fits(lines, fontSize, size))
            {
                fontSize = MathF.Max(MinFontSize, fontSize - MathF.Max(1f, fontSize * 0.05f));
                lines = Break(fontSize, size.X);
            }
        }

        _cacheKey = key;
        _cacheLines = lines;
        _cacheSize = fontSize;
        return lines;
    }

    /// <summary>
    /// The width test matters when lines are not wrapped. The 0.01 margin absorbs rounding errors.
    /// </summary>
    private bool Fits(List<(string Line, float Width)> lines, float fontSize, Vector2 size) =>
        lines.Count * fontSize * LineSpacing <= size.Y + 0.01f && lines.All(l => l.Width <= size.X + 0.01f);

    private List<(string Line, float Width)> Break(float fontSize, float maxWidth)
    {
        var result = new List<(string, float)>();
        foreach (var paragraph in _content.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            // With no width to wrap to, the paragraph stays whole.
            if (!Wrap || maxWidth <= 0)
            {
                result.Add((paragraph, Measure(paragraph, fontSize)));
                continue;
            }

            var words = paragraph.Split(' ');
            var line = new StringBuilder();
            foreach (var word in words)
            {
                // Repeated spaces inside a line give empty words and so are kept, while those at
                // the start of a wrapped paragraph drop out because the line is still empty.
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Measure(candidate, fontSize) > maxWidth)
                {
                    var done = line.ToString();
                    result.Add((done, Measure(done, fontSize)));
                    line.Clear().Append(word);
                }
                else
                {
                    line.Clear().Append(candidate);
                }

                // A single word wider than the box is broken by characters.
                while (Measure(line.ToString(), fontSize) > maxWidth && line.Length > 1)
                {
                    int cut = line.Length - 1;
                    // Finds the longest head that fits, but at least one character, so that the
                    // outer loop moves on even in a very narrow box. Where four equal characters
                    // fit, "abcdefghij" gives "abcd" and "efgh", and "ij" stays in the line to be
                    // joined by the next word.
                    while (cut > 1 && Measure(line.ToString(0, cut), fontSize) > maxWidth)
                    {
                        cut--;
                    }

                    var head = line.ToString(0, cut);
                    result.Add((head, Measure(head, fontSize)));
                    line.Remove(0, cut);
                }
            }

            // Added even when empty, so blank lines in the text keep their height.
            var last = line.ToString();
            result.Add((last, Measure(last, fontSize)));
        }

        return result;
    }
}
