using Vostrel.Engine.Pictures;
using Vostrel.Stitch.Core.Analysis;
using Vostrel.Stitch.Library;

namespace Vostrel.Stitch.Tests.Lobby;

public class PreviewTextureTests
{
    private static PatternPicture Loaded(int side)
    {
        var picture = new PatternPicture(side, side);
        picture.SetPicture(new Picture(side, side));
        return picture;
    }

    [Fact]
    public void A_pattern_keeps_its_texture_when_the_picture_service_hands_out_a_fresh_picture()
    {
        using var textures = new LobbyTextures();
        var first = Loaded(8);
        var texture = textures.Preview(first, 7);
        Assert.True(textures.IsPreviewLoaded(7));

        // The service let the picture go and made a new, still empty one for the same pattern.
        var again = textures.Preview(new PatternPicture(8, 8), 7);
        Assert.Same(texture, again);
        Assert.False(again.IsDisposed);

        // An empty placeholder is filled, once, when its picture arrives.
        var pending = new PatternPicture(300, 300);
        var placeholder = textures.Preview(pending, 8);
        Assert.False(textures.IsPreviewLoaded(8));
        pending.SetPicture(new Picture(512, 512));
        Assert.Same(placeholder, textures.Preview(pending, 8));
        Assert.True(textures.IsPreviewLoaded(8));
        Assert.Equal(256, placeholder.Width);
    }

    [Fact]
    public void Previews_beyond_the_capacity_are_released_oldest_use_first()
    {
        using var textures = new LobbyTextures { PreviewCapacity = 2 };
        var a = textures.Preview(Loaded(4), 1);
        var b = textures.Preview(Loaded(4), 2);
        textures.Preview(Loaded(4), 1);
        var c = textures.Preview(Loaded(4), 3);

        Assert.True(b.IsDisposed);
        Assert.False(a.IsDisposed);
        Assert.False(c.IsDisposed);
        Assert.Equal(2, textures.PreviewCount);
        Assert.NotSame(b, textures.Preview(Loaded(4), 2));
    }

    [Fact]
    public void A_preview_is_made_at_about_its_drawn_size_and_made_again_only_when_drawn_bigger()
    {
        using var textures = new LobbyTextures();
        var picture = Loaded(600);

        // Not laid out yet: the largest; the first drawn size then makes it again, rounded up.
        var texture = textures.Preview(picture, 1);
        Assert.Equal(256, texture.Width);
        textures.Preview(picture, 1, 156.7f);
        Assert.Equal(160, texture.Width);

        // Drawn a little smaller (a pressed card) it stays; bigger, it grows, up to the largest.
        var version = texture.Version;
        textures.Preview(picture, 1, 141f);
        Assert.Equal(version, texture.Version);
        textures.Preview(picture, 1, 200f);
        Assert.Equal(208, texture.Width);
        textures.Preview(picture, 1, 900f);
        Assert.Equal(256, texture.Width);

        // A picture smaller than it is drawn is used as it stands.
        Assert.Equal(40, textures.Preview(Loaded(40), 2, 150f).Width);
    }
}
