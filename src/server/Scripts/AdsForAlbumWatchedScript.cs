/*
 * Counts one watched advert towards an album and hands the album over once enough are counted. Run
 * makes its own checks before it changes anything, and Adverts.Count comes last among them because
 * it also uses up one of the day's videos. Progress is kept per album in albumsParts, while
 * lastAlbumWatched is shared, so a video for one album also delays the next one for another.
 */
using System.Text.Json.Nodes;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Server.Events;

namespace Vostrel.Stitch.Server.Scripts;

/// <summary>
/// "AdsForAlbumWatched": one watched video towards an album that can be unlocked by adverts,
/// within the day's AlbumBuy and Total limits and at least AlbumInMinutes after the last one.
/// After AdsAmount videos (at least 1) the album is owned and the answer carries "Success"; before that "amount" is the count so far.
/// </summary>
public sealed class AdsForAlbumWatchedScript : IEventScript
{
    public string EventKey => EventKeys.AdsForAlbumWatched;

    public bool ChangesState => true;

    public ValueTask<ScriptResult> RunAsync(ScriptContext context, CancellationToken ct) => ValueTask.FromResult(Run(context));

    private static ScriptResult Run(ScriptContext context)
    {
        if (context.ReadInt("albumId", out var albumId) is { } bad)
        {
            return bad;
        }
        if (!context.Content.Albums.TryGetValue(albumId, out var album))
        {
            return ScriptResult.Refuse(ErrorCodes.UnknownId, $"album {albumId} is not in the catalogue");
        }
        if (!album.AdsAvailable)
        {
            return ScriptResult.Refuse(ErrorCodes.Locked, $"album {albumId} is not unlocked by adverts");
        }
        if (context.Data.albumsOwned.Contains(albumId))
        {
            return ScriptResult.Refuse(ErrorCodes.AlreadyDone, $"album {albumId} is owned");
        }
        // A negative setting counts as no wait.
        var wait = TimeSpan.FromMinutes(Math.Max(0, context.Content.Ads.AlbumInMinutes));
        // The clamp keeps a stored value within what the date conversion accepts. With a last
        // video at second 1000 and a wait of 10 minutes, the next is allowed from second 1600.
        // Zero means none was watched yet and skips the wait.
        var next = DateTimeOffset.FromUnixTimeSeconds(Math.Clamp(context.Data.lastAlbumWatched, 0, int.MaxValue)) + wait;
        if (context.Data.lastAlbumWatched > 0 && context.Now < next)
        {
            // Rounded up, so 90 seconds left reads as 2 minutes and never as 0.
            return ScriptResult.Refuse(ErrorCodes.LimitReached,
                $"the next album advert can be watched in {Math.Ceiling((next - context.Now).TotalMinutes)} minutes", context.BalanceData());
        }
        // Null means the video was counted; a refusal leaves the counters and the album's progress
        // as they were.
        if (Adverts.Count(context, "AlbumBuy") is { } limited)
        {
            return ScriptResult.Refuse(limited.Error, limited.Message);
        }
        var part = context.Data.albumsParts.Find(p => p._id == albumId);
        if (part is null)
        {
            part = new AlbumPart { _id = albumId };
            context.Data.albumsParts.Add(part);
        }
        part.pieces++;
        // Capped because this field is an int, unlike the shared time below.
        part.lastWatched = (int)Math.Min(int.MaxValue, context.Now.ToUnixTimeSeconds());
        context.Data.lastAlbumWatched = context.Now.ToUnixTimeSeconds();
        var pieces = part.pieces;
        var answer = new JsonObject { ["amount"] = pieces };
        // With AdsAmount 3 the first two videos answer 1 and 2, and the third unlocks; 0 or less
        // is treated as 1, so the first video unlocks.
        if (pieces >= Math.Max(1, album.AdsAmount))
        {
            context.Data.albumsOwned.Add(albumId);
            // An owned album needs no progress entry, and the ownership check above refuses
            // further videos for it.
            context.Data.albumsParts.Remove(part);
            answer["Success"] = true;
        }
        context.DataChanged();
        return ScriptResult.Ok(answer);
    }
}
