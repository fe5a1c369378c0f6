using Vostrel.Engine.Scene;
using Vostrel.Engine.Settings;
using Vostrel.Stitch.Account;

namespace Vostrel.Stitch.Library;

/// <summary>
/// The services the lobby's views call, placed on the lobby's root object. Views look it up among
/// their parents when they are filled, so cards taken from the object pool find it once placed.
/// </summary>
public sealed class LobbyServices : Component
{
    public ILobbyLibrary? Library { get; set; }

    public ILobbyAccount? Account { get; set; }

    public ILobbyPictures? Pictures { get; set; }

    public ILobbyWindows? Windows { get; set; }

    public ILobbyAnalytics Analytics { get; set; } = NullLobbyAnalytics.Instance;

    /// <summary>The clock the discounts are compared with.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The player's options; the tutorial is shown once unless the key "tutorial" is set.</summary>
    public SettingsStore? Settings { get; set; }

    /// <summary>The rewarded adverts behind the album cards' advert buttons; none leaves the buttons off.</summary>
    public Engagement.AdsManager? Ads { get; set; }

    /// <summary>The house adverts shown as cells of the album lists; none shows no advert cells.</summary>
    public INativeAds? NativeAds { get; set; }

    public LobbyTextures Textures { get; } = new();

    /// <summary>The controls' icons by name; none leaves the buttons' text glyphs.</summary>
    public Func<string, Engine.Rendering.TextureBase?>? Icons { get; set; }

    /// <summary>The services of the lobby that holds this object, or none outside a lobby.</summary>
    public static LobbyServices? Of(SceneObject obj) => obj.GetComponentInParent<LobbyServices>();

    protected override void OnDestroy() => Textures.Dispose();
}
