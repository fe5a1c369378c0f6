/*
 * Drives RemoteConfigExtension through a fetch, a failed fetch, a damaged cache and a full game
 * start. Its Start method takes a sender, and the tests pass one that hands back a BackendResponse
 * built here, so no service is contacted. Extensions made within one test share a temporary folder
 * and a log, which lets a second one find the values the first one stored. The static fetch flag
 * outlives an instance, so it is reset around each test.
 */
using System.Text.Json.Nodes;
using Vostrel.Stitch.Backend;
using Vostrel.Stitch.Remote;
using Vostrel.Stitch.Tests.Shell;

namespace Vostrel.Stitch.Tests.Remote;

/// <summary>The fetch flag is static, like the root's state; these tests run alone.</summary>
[Collection(StaticSwitchesCollection.Name)]
public sealed class RemoteConfigTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test, so the folder, and with it the
    /// cached values, is never carried from one test to the next.
    /// </summary>
    private readonly TempFolder _data = new("vostrel-remote-");
    private readonly RecordingLog _log = new();

    public RemoteConfigTests() => RemoteConfigExtension.ResetStatics();

    public void Dispose()
    {
        RemoteConfigExtension.ResetStatics();
        _data.Dispose();
    }

    private static BackendResponse Answer(JsonObject values) =>
        new() { Status = 200, Body = new JsonObject { ["hasErrors"] = false, ["values"] = values } };

    /// <summary>
    /// The reply is given inside Start, so the extension returned here has already dealt with the
    /// answer and can be checked without stepping anything.
    /// </summary>
    private RemoteConfigExtension Fetch(BackendResponse answer)
    {
        var remote = new RemoteConfigExtension(_data.Path, _log);
        remote.Start(reply => reply(answer));
        return remote;
    }

    /// <summary>
    /// Only the start of a message is compared, because some go on with details that vary, such as
    /// the last fetch time.
    /// </summary>
    private bool Logged(string text) => _log.Entries.Any(e => e.Message.StartsWith(text, StringComparison.Ordinal));

    [Fact]
    public void Fetched_values_are_used_a_value_that_is_not_a_text_is_logged_and_ignored_and_the_texts_are_as_written()
    {
        var remote = Fetch(Answer(new JsonObject
        {
            ["Segments"] = "a,b",
            ["promo_1"] = "{}",
            ["promo_2"] = "{}",
            ["EasyMode"] = true,
        }));

        Assert.True(remote.FetchCompleted);
        Assert.True(RemoteConfigExtension.fetched);
        Assert.Equal("a,b", remote.GetValue("Segments"));
        // This key is not in the answer, so its value has to come from the extension itself.
        Assert.Equal("test value", remote.GetValue("test_key"));
        // An ignored value reads like an unknown key: an empty string, not null.
        Assert.Equal("", remote.GetValue("EasyMode"));
        Assert.Equal("", remote.GetValue("unknown"));
        // The result holds the matching keys; the values stored under them are both "{}".
        Assert.Equal(["promo_1", "promo_2"], remote.GetValuesByPrefix("promo_"));
        Assert.Contains(_log.Entries, e => e.Message.Contains("'EasyMode' is not a text", StringComparison.Ordinal));
        foreach (var text in new[] { "RemoteConfig configured and ready!", "Fetching data...", "Fetch completed successfully!", "Remote data loaded and ready (last fetch time " })
        {
            Assert.True(Logged(text), text);
        }
    }

    [Fact]
    public void A_start_without_the_service_uses_the_values_of_the_last_fetch()
    {
        Fetch(Answer(new JsonObject { ["HoldMode"] = "ON", ["payerSegment"] = "payer" }));

        var offline = Fetch(BackendResponse.Error(BackendResponse.UnavailableError, "no service"));

        // A failed fetch counts as completed too, so code that waits for the flag goes on with the
        // cached values.
        Assert.True(offline.FetchCompleted);
        Assert.Equal("ON", offline.GetValue("HoldMode"));
        Assert.Equal("payer", offline.GetValue("payerSegment"));
        Assert.True(Logged("Fetch encountered an error."));
        Assert.True(Logged("Fetch failed for unknown reason"));
    }

    [Fact]
    public void A_damaged_cache_is_logged_and_the_run_starts_without_it()
    {
        // The text breaks off after the colon, so it cannot be parsed. It must be in place before
        // the constructor runs, which is where the cache is read: Start is not called here.
        File.WriteAllText(Path.Combine(_data.Path, RemoteConfigExtension.CacheFileName), "{\"values\":");

        var remote = new RemoteConfigExtension(_data.Path, _log);

        Assert.Equal("", remote.GetValue("HoldMode"));
        Assert.False(remote.FetchCompleted);
        Assert.True(Logged("cached remote values not read"));
    }

    [Fact]
    public void Remote_values_reach_the_segments_and_the_player_options_at_start()
    {
        using var h = new RootHarness();
        var remote = new RemoteConfigExtension(h.DataFolder, h.Log);
        Action<BackendResponse>? reply = null;
        // The reply is kept instead of being called, so the test decides when the fetch ends.
        remote.Start(answer => reply = answer);
        var values = new JsonObject
        {
            ["Segments"] = "platform, group",
            ["platform"] = "desktop",
            ["group"] = "b",
            ["HoldMode"] = "ON",
            ["Restricted"] = "on",
        };
        h.Root.RemoteConfig = remote;

        // The segments wait for the fetch: none are sent before it has answered.
        h.Host.Step(5);
        Assert.Empty(h.Segments);
        // "Segments" lists the keys to look up: "platform, group" yields platform = desktop and
        // group = b, with the space after the comma dropped.
        reply!(Answer(values));
        Assert.True(h.Host.StepUntil(() => h.Segments.Count == 2, 100));
        foreach (var (_, _, done) in h.Segments)
        {
            done?.Invoke();
        }
        h.StartUp();

        Assert.Equal([("platform", "desktop"), ("group", "b")], h.Segments.Select(s => (s.Name, s.Value)));
        // HoldMode arrives as OneHand. "ON" and "on" both switch an option on.
        Assert.True(h.Root.OneHand);
        Assert.True(h.Root.Restricted);
    }
}
