using System.Data.Common;
using Vostrel.Stitch.Server.Storage;

namespace Vostrel.Stitch.Server.Hosting;

/// <summary>
/// Removes, every <see cref="BackendOptions.PruneInterval"/>, the rows nobody reads again: expired
/// sessions and upload addresses, answers kept for replays past their days, old analytics. Each
/// process may run it; the deletes are idempotent.
/// </summary>
public sealed class PruneJob(IBackendStore store, BackendOptions options, TimeProvider clock, ILogger<PruneJob> logger) : BackgroundService
{
    public async Task<PruneCounts> RunOnceAsync(CancellationToken ct)
    {
        var now = clock.GetUtcNow();
        var counts = await store.PruneAsync(
            now.ToUnixTimeMilliseconds(),
            (now - TimeSpan.FromDays(Math.Max(1, options.IdempotencyRetentionDays))).ToUnixTimeMilliseconds(),
            (now - TimeSpan.FromDays(Math.Max(1, options.AnalyticsRetentionDays))).ToUnixTimeMilliseconds(),
            ct);
        if (counts.Total > 0)
        {
            logger.LogInformation("Pruned {Sessions} sessions, {Tickets} upload addresses, {Answers} kept answers, {Analytics} analytics events",
                counts.Sessions, counts.UploadTickets, counts.KeptAnswers, counts.AnalyticsEvents);
        }
        return counts;
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (options.PruneInterval <= TimeSpan.Zero)
        {
            return;
        }
        // A timer period is at most about 49 days.
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(Math.Min(options.PruneInterval.TotalMilliseconds, uint.MaxValue - 1)), clock);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                try
                {
                    await RunOnceAsync(stoppingToken);
                }
                catch (DbException e)
                {
                    // The store is away for now; the next tick tries again.
                    logger.LogWarning("Pruning failed: {Error}", e.Message);
                }
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
            // The service is stopping.
        }
    }
}
