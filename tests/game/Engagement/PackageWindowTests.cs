/*
 * Checks the way from a promotion with its own window name to a window built out of a zipped JSON
 * document. The constructor wires a real popup queue to a promotion manager: a placement check
 * raises an alert, the queue asks for the package template, and the package builder turns the
 * document into a window. The package is made in memory from the _document field, which a test may
 * replace before it checks the placement. Results are read from the queue's current window and its
 * log.
 */
using System.IO.Compression;
using System.Text;
using Vostrel.Engine.Settings;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Backend;
using Vostrel.Stitch.Core.Config;
using Vostrel.Stitch.Core.WorkFiles;
using Vostrel.Stitch.Engagement;
using Vostrel.Stitch.Tests.PopUps;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Tests.Engagement;

/// <summary>A promotion that names a window of its own is built from the content package of that name.</summary>
public sealed class PackageWindowTests : IDisposable
{
    private readonly QueueHarness _queue = new();
    private readonly TempFolder _folder = new("package-window-");
    private readonly PromoManager _promos;
    private readonly PromoData _promo = new() { Id = "summer", promoType = (int)PromoTypes.Share, PrefabName = "summer", PlacesToShow = ["Lobby"] };
    /// <summary>
    /// Keeps each package request as code and asset name, which shows that the package was asked
    /// for, and how often.
    /// </summary>
    private readonly List<string> _asked = [];
    private byte[] _document = Encoding.UTF8.GetBytes("""{"title":"Summer patterns","text":"Twelve new seaside pictures","button":"Show me"}""");

    public PackageWindowTests()
    {
        var manager = _queue.Manager;
        // The album window is there too; a promotion with a window of its own must not land in it.
        manager.FindTemplate = name => name == PromoView.TemplateName
            ? () => PopUpTemplates.BuildMessageWindow("AlbumWindow", "Album", "album")
            : PopUpManager.BuiltInTemplate(name);
        // The archive is zipped anew on each request from the current _document, so a test can
        // change the field after the constructor has run. A package that fails to load gives null,
        // through the conditional call.
        manager.FindPackageTemplate = (code, asset, _) =>
        {
            _asked.Add(code + "/" + asset);
            return ContentPackage.TryLoad(Zip(asset, _document))?.LoadAsset(asset);
        };
        manager.PackageWindowBuilder = template => PackageWindow.Build(template, _queue.Log);
        _promos = new PromoManager(new PromoManagerOptions
        {
            Files = new WorkFileStore(_folder.Path),
            Settings = new SettingsStore(_folder.Path),
            ShowAlert = (kind, key, agree, cancel, promo) => manager.Request(kind, key, true, " ", 0, agree, cancel, promo),
        });
        _promos.Init();
        // Promotions are set after Init; the tests then only have to check the placement named in
        // PlacesToShow.
        _promos.SetPromos(new PromoList { promos = [_promo] });
    }

    public void Dispose()
    {
        _queue.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// The inner using block must end before ToArray: a zip archive writes its directory of entries
    /// when it is disposed, and without that the bytes are no readable archive. leaveOpen keeps the
    /// buffer usable afterwards, and the entry, declared inside the block, is closed before its
    /// archive.
    /// </summary>
    private static byte[] Zip(string name, byte[] document)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            using var entry = zip.CreateEntry(name + ".json").Open();
            entry.Write(document);
        }
        return buffer.ToArray();
    }

    [Fact]
    public void A_package_promotion_opens_the_window_its_package_describes_and_its_button_takes_the_offer()
    {
        _promos.CheckPlacement("Lobby");

        // Exactly one request, with the same name for package and asset, because PrefabName gives
        // both.
        Assert.Equal(["summer/summer"], _asked);
        var window = _queue.Manager.CurrentWindow!;
        Assert.Equal("summer", window.Name);
        Assert.Equal("Summer patterns", window.Find("Panel/Top/Title")!.GetComponent<Text>()!.Content);
        Assert.Equal("Twelve new seaside pictures", window.Find("Panel/Body/Message")!.GetComponent<Text>()!.Content);
        var confirm = window.Find("Panel/Buttons/Confirm")!;
        Assert.Equal("Show me", confirm.GetComponentInChildren<Text>()!.Content);

        confirm.GetComponent<Button>()!.Click();
        // Confirming does two things: it marks the promotion as used in its record and closes the
        // window.
        Assert.True(_promos.Meta(_promo).IsUsed);
        Assert.Null(_queue.Manager.CurrentWindow);
    }

    /// <summary>
    /// The rows are text that is not JSON, a document without a title and one with an empty title,
    /// so a title with some content is the least a window needs.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"text":"no title"}""")]
    [InlineData("""{"title":""}""")]
    public void A_package_document_that_describes_no_window_is_dropped_with_its_log_line(string document)
    {
        _document = Encoding.UTF8.GetBytes(document);

        _promos.CheckPlacement("Lobby");

        Assert.Null(_queue.Manager.CurrentWindow);
        // Two lines are expected: one names the package window that could not be built, the other
        // says the popup was missed, so a maintainer can see both cause and effect.
        Assert.Contains(_queue.Log.Data.logs, e => e.message.Contains("package window summer", StringComparison.Ordinal));
        Assert.Contains(_queue.Log.Data.logs, e => e.message.EndsWith("Popup missed Promo", StringComparison.Ordinal));
    }

    [Fact]
    public void Long_package_texts_are_clipped_to_what_the_window_holds()
    {
        // 500 and 100 characters are meant to lie well above the limits; the lengths below must
        // then equal the limits exactly, so the text is cut and not refused.
        _document = Encoding.UTF8.GetBytes($$"""{"title":"{{new string('t', 500)}}","button":"{{new string('b', 100)}}"}""");

        _promos.CheckPlacement("Lobby");

        var window = _queue.Manager.CurrentWindow!;
        Assert.Equal(PackageWindow.MaxTitleLength, window.Find("Panel/Top/Title")!.GetComponent<Text>()!.Content.Length);
        Assert.Equal(PackageWindow.MaxButtonLength, window.Find("Panel/Buttons/Confirm")!.GetComponentInChildren<Text>()!.Content.Length);
    }
}
