using System.Numerics;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Stitch.Sharing;

/// <summary>
/// A text whose web addresses open on a tap. <see cref="CheckLinks"/> shortens every address the
/// text holds to its shown form and remembers where each lies; a tap on one opens its address.
/// The text element draws plain text, so the link's markup (<see cref="TextLinks.LinkForm"/>) is
/// kept in <see cref="Markup"/> rather than drawn.
/// </summary>
public sealed class LinkInTextClick : Component, IPointerClickHandler
{
    private readonly List<(string Url, int Start, int Length)> _links = [];

    public Text? Label { get; set; }

    /// <summary>Opens an address with the system; answers false when it refused.</summary>
    public Func<Uri, bool>? OpenUrl { get; set; }

    /// <summary>The text with every address in its link form.</summary>
    public string Markup { get; private set; } = "";

    /// <summary>The addresses found by the last <see cref="CheckLinks"/>, in order.</summary>
    public IReadOnlyList<string> Links => [.. _links.Select(l => l.Url)];

    public void CheckLinks()
    {
        var label = Label ?? SceneObject.GetComponent<Text>();
        if (label is null)
        {
            return;
        }

        Label = label;
        var original = label.Content;
        Markup = TextLinks.WithLinks(original);
        _links.Clear();
        var shown = new System.Text.StringBuilder();
        var at = 0;
        foreach (var url in TextLinks.Find(original))
        {
            var start = original.IndexOf(url, at, StringComparison.Ordinal);
            shown.Append(original, at, start - at);
            var text = TextLinks.Shown(url);
            _links.Add((url, shown.Length, text.Length));
            shown.Append(text);
            at = start + url.Length;
        }

        shown.Append(original, at, original.Length - at);
        label.Content = shown.ToString();

        // Texts let the pointer through unless they have something to tap.
        label.RaycastTarget |= _links.Count > 0;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (LinkAt(eventData.WorldPosition) is { Length: > 0 } url && Uri.TryCreate(url.StartsWith("www.", StringComparison.OrdinalIgnoreCase) ? "https://" + url : url, UriKind.Absolute, out var address))
        {
            OpenUrl?.Invoke(address);
        }
    }

    /// <summary>The address of the link drawn at a world point, or none.</summary>
    public string? LinkAt(Vector2 world)
    {
        if (Label is not { } label || _links.Count == 0)
        {
            return null;
        }

        var lines = label.Lines;
        var size = label.ResolvedFontSize;
        var lineHeight = size * label.LineSpacing;
        var total = (lines.Count * lineHeight) - (lineHeight - size);
        var rect = label.SceneObject.Rect.WorldRect;
        var top = label.Alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight => rect.YMax,
            TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight => rect.YMin + total,
            _ => rect.Center.Y + (total * 0.5f),
        };
        var row = (int)MathF.Floor((top - world.Y) / lineHeight);
        if (row < 0 || row >= lines.Count)
        {
            return null;
        }

        // Lines are laid out from the content in order; find where this one starts.
        var content = label.Content;
        var offset = 0;
        for (var i = 0; i <= row; i++)
        {
            var found = content.IndexOf(lines[i], offset, StringComparison.Ordinal);
            offset = found < 0 ? offset : found;
            if (i < row)
            {
                offset += lines[i].Length;
            }
        }

        var line = lines[row];
        var width = label.Measure(line, size);
        var left = label.Alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft => rect.XMin,
            TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => rect.XMax - width,
            _ => rect.Center.X - (width * 0.5f),
        };
        for (var c = 0; c < line.Length; c++)
        {
            if (left + label.Measure(line[..(c + 1)], size) >= world.X)
            {
                var index = offset + c;
                return world.X < left ? null : _links.FirstOrDefault(l => index >= l.Start && index < l.Start + l.Length).Url;
            }
        }

        return null;
    }
}
