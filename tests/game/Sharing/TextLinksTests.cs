/*
 * Pins how TextLinks finds web addresses in plain text and wraps them in link markup. The shown
 * text may be shortened, but the link target keeps the full address.
 */
using Vostrel.Stitch.Sharing;

namespace Vostrel.Stitch.Tests.Sharing;

public sealed class TextLinksTests
{
    [Theory]
    [InlineData("https://example.org/abcdefg", "https://example.org/abcdefg")] // 27
    [InlineData("https://example.org/abcdefgh", "https://example.org/abcdefgh")] // 28: whole
    [InlineData("https://example.org/abcdefghi", "https://e...le.org/abcdefghi")] // 29: 9 + 3 + 16
    public void Long_addresses_are_shortened_to_28_characters(string url, string shown)
    {
        Assert.Equal($"<#7f7fe5><u><link=\"{url}\">{shown}</link></u></color>", TextLinks.LinkForm(url));
        Assert.True(shown.Length <= TextLinks.ShownWhole);
    }

    [Theory]
    [InlineData("Visit www.example.com today", new[] { "www.example.com" })]
    [InlineData("Go to HTTP://Stitch.Example.org/help?page=2&x=1 now", new[] { "HTTP://Stitch.Example.org/help?page=2&x=1" })]
    [InlineData("two: http://a.io and https://b.example/c", new[] { "http://a.io", "https://b.example/c" })]
    [InlineData("no address here, not even example.com", new string[0])]
    public void Addresses_are_found_case_insensitively_and_greedily(string text, string[] links)
    {
        Assert.Equal(links, TextLinks.Find(text));
    }

    [Fact]
    public void Every_address_in_a_text_becomes_its_link_form_and_the_rest_stays()
    {
        var text = TextLinks.WithLinks("Help: www.example.com, thanks");

        // The comma after the address is not part of the match and stays outside the markup.
        Assert.Equal("Help: <#7f7fe5><u><link=\"www.example.com\">www.example.com</link></u></color>, thanks", text);
    }
}
