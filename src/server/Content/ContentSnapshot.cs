/*
 * Builds and holds one parsed view of the stored configuration documents for event scripts and the
 * file endpoints. LoadAsync fetches each document from the store, turns it into typed records
 * through Parse or Property, and indexes albums and patterns by id. A document that is absent
 * counts as "{}", and a typed part that does not read is reported through warn and replaced by a
 * default instance. ContentState publishes the finished snapshot as a whole, and EventRunner takes
 * it once per event, so one event is decided on one version.
 */
using System.Text.Json.Nodes;
using Vostrel.Engine.Serialization;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Server.Rules;
using Vostrel.Stitch.Server.Storage;
using Vostrel.Stitch.Core.Config;

namespace Vostrel.Stitch.Server.Content;

/// <summary>
/// The configuration documents as the scripts read them, parsed once from the store. Prices,
/// rewards and limits come from here, never from a request.
/// </summary>
public sealed class ContentSnapshot
{
    /// <summary>
    /// The stored text itself rather than Structure written out again; "{}" when the document is
    /// absent.
    /// </summary>
    public required string StructureJson { get; init; }

    public required CategoryAlbumStructure Structure { get; init; }

    public required IReadOnlyDictionary<int, Album> Albums { get; init; }

    /// <summary>
    /// Keyed by PatternId and read from a separate document than the albums, so a pattern can be
    /// here without an entry in PatternAlbums, or the reverse.
    /// </summary>
    public required IReadOnlyDictionary<int, PatternMeta> Patterns { get; init; }

    /// <summary>The album each catalogue pattern belongs to.</summary>
    public required IReadOnlyDictionary<int, int> PatternAlbums { get; init; }

    public required GeneralConfig General { get; init; }

    public required AdsConfig Ads { get; init; }

    public required InviteLinkSettings Links { get; init; }

    /// <summary>The daily reward of the first Daily promotion, or null when there is none.</summary>
    public required DailyConfig? Daily { get; init; }

    /// <summary>
    /// Holds just the plain top-level values: nested objects, arrays and nulls are dropped. The
    /// values kept have to be JSON strings, because GetValue&lt;string&gt; throws for a number or a
    /// boolean.
    /// </summary>
    public required IReadOnlyDictionary<string, string> RemoteConfig { get; init; }

    public required ServerRules Rules { get; init; }

    /// <summary>The album a pattern belongs to when that album has a price; null for free and unknown patterns.</summary>
    public int? PaidAlbumOf(int patternId) =>
        PatternAlbums.TryGetValue(patternId, out var albumId) && Albums.TryGetValue(albumId, out var album) && album.Price > 0 ? albumId : null;

    /// <summary>No catalogue and the default configuration.</summary>
    public static ContentSnapshot Empty { get; } = new()
    {
        StructureJson = "{}",
        Structure = new CategoryAlbumStructure(),
        Albums = new Dictionary<int, Album>(),
        Patterns = new Dictionary<int, PatternMeta>(),
        PatternAlbums = new Dictionary<int, int>(),
        General = new GeneralConfig(),
        Ads = new AdsConfig(),
        Links = new InviteLinkSettings(),
        Daily = null,
        RemoteConfig = new Dictionary<string, string>(StringComparer.Ordinal),
        Rules = new ServerRules(),
    };

    public static async Task<ContentSnapshot> LoadAsync(IBackendStore store, Action<string> warn, CancellationToken ct)
    {
        var structureJson = (await store.GetDocumentAsync(DocumentNames.Structure, ct))?.Body ?? "{}";
        var structure = Parse<CategoryAlbumStructure>(structureJson, "catalogue structure", warn);
        var patterns = Parse<PatternsList>((await store.GetDocumentAsync(DocumentNames.Patterns, ct))?.Body ?? "{}", "catalogue patterns", warn);

        var albums = new Dictionary<int, Album>();
        var patternAlbums = new Dictionary<int, int>();
        foreach (var album in structure.albums)
        {
            // With a repeated album id the later album replaces the earlier one.
            albums[album.Id] = album;
            foreach (var id in album.PatternsId)
            {
                // The first album that lists a pattern keeps it: if albums 1 and 2 both list
                // pattern 7, 7 maps to 1, and PaidAlbumOf(7) looks at the price of album 1 alone.
                patternAlbums.TryAdd(id, album.Id);
            }
        }
        var metas = new Dictionary<int, PatternMeta>();
        foreach (var meta in patterns.patternsMeta)
        {
            metas[meta.PatternId] = meta;
        }

        // Valid JSON that is not an object becomes an empty set here, while malformed text makes
        // JsonNode.Parse throw and ends the load.
        var general = JsonNode.Parse((await store.GetDocumentAsync(DocumentNames.Property(GeneralSetKeys.GeneralSet), ct))?.Body ?? "{}") as JsonObject ?? [];
        var promos = JsonNode.Parse((await store.GetDocumentAsync(DocumentNames.Property(GeneralSetKeys.Promos), ct))?.Body ?? "{}") as JsonObject ?? [];
        var remote = JsonNode.Parse((await store.GetDocumentAsync(DocumentNames.RemoteConfig, ct))?.Body ?? "{}") as JsonObject ?? [];
        var rules = Parse<ServerRules>((await store.GetDocumentAsync(DocumentNames.Rules, ct))?.Body ?? "{}", "server rules", warn);

        return new ContentSnapshot
        {
            StructureJson = structureJson,
            Structure = structure,
            Albums = albums,
            Patterns = metas,
            PatternAlbums = patternAlbums,
            General = Property<GeneralConfig>(general, GeneralSetKeys.General, warn),
            Ads = Property<AdsConfig>(general, GeneralSetKeys.Ads, warn),
            Links = Property<InviteLinkSettings>(general, GeneralSetKeys.DynamicLink, warn),
            Daily = FindDaily(promos, warn),
            RemoteConfig = remote.Where(p => p.Value is JsonValue).ToDictionary(p => p.Key, p => p.Value!.GetValue<string>(), StringComparer.Ordinal),
            Rules = rules,
        };
    }

    /// <summary>
    /// Falls back to new T() after a warning, so one unreadable document leaves the rest of the
    /// snapshot usable.
    /// </summary>
    private static T Parse<T>(string json, string what, Action<string> warn) where T : new()
    {
        if (JsonRecords.TryFromJson<T>(json, out var value, out var error))
        {
            return value;
        }
        warn($"the stored {what} does not read ({error}); using an empty one");
        return new T();
    }

    /// <summary>
    /// A missing or non-object member gives defaults without a warning; an object is written back
    /// to text so that Parse can read it as a record.
    /// </summary>
    private static T Property<T>(JsonObject set, string name, Action<string> warn) where T : new() =>
        set[name] is JsonObject o ? Parse<T>(o.ToJsonString(), name, warn) : new T();

    /// <summary>
    /// Walks the promotions in document order and stops at the first of the daily type, even when
    /// its meta is missing; the answer is then null and later promotions are not tried.
    /// </summary>
    private static DailyConfig? FindDaily(JsonObject promos, Action<string> warn)
    {
        foreach (var (_, node) in promos)
        {
            // TryGetValue skips a promoType that is not an int, such as a string, where GetValue
            // would throw.
            if (node is JsonObject promo && promo["promoType"] is JsonValue t && t.TryGetValue<int>(out var type) && type == PromoData.DailyType)
            {
                return promo["meta"] is JsonObject meta ? Parse<DailyConfig>(meta.ToJsonString(), "daily promotion's meta", warn) : null;
            }
        }
        return null;
    }
}
