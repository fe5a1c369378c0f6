/*
 * Puts an address into a text component, lets LinkInTextClick shorten it, and checks that a click
 * still opens the full address. OpenUrl is replaced by a delegate that records the address, so no
 * browser starts.
 */
using System.Numerics;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Sharing;

namespace Vostrel.Stitch.Tests.Sharing;

public sealed class LinkInTextClickTests
{
    [Fact]
    public void Links_are_shortened_in_place_and_a_click_on_one_opens_its_whole_address()
    {
        var host = new HeadlessHost(540, 960);
        var obj = host.Root.AddChild("Links");
        obj.Rect.Place(new Vector2(0.5f), new Vector2(1000, 100), Vector2.Zero, new Vector2(0.5f));
        var text = obj.AddComponent<Text>();
        text.Alignment = TextAlignment.MiddleLeft;
        text.Wrap = false;
        const string address = "https://example.com/patterns/free/flowers.html";
        text.Content = "See " + address + " now";
        var links = obj.AddComponent<LinkInTextClick>();
        var opened = new List<Uri>();
        links.OpenUrl = uri =>
        {
            opened.Add(uri);
            return true;
        };

        links.CheckLinks();
        host.Step();

        // The 46-character address shrinks to 28: its first 9 characters, three dots and its last
        // 16.
        Assert.Equal("See https://e...ree/flowers.html now", text.Content);
        Assert.Equal([address], links.Links);
        Assert.Contains("<link=\"" + address + "\">", links.Markup, StringComparison.Ordinal);
        var rect = obj.Rect.WorldRect;
        var size = text.ResolvedFontSize;
        // The text is left-aligned on one line, so the width of a prefix gives a point in it: "See
        // https" ends inside the link, "Se" inside a plain word.
        var onLink = new Vector2(rect.XMin + text.Measure("See https", size), rect.Center.Y);
        var onWord = new Vector2(rect.XMin + text.Measure("Se", size), rect.Center.Y);
        Assert.Equal(address, links.LinkAt(onLink));
        Assert.Null(links.LinkAt(onWord));

        // Click takes screen coordinates, so the world point is converted first.
        host.Click(host.Stage.WorldToScreen(onLink));
        Assert.Equal([new Uri(address)], opened);
    }
}
