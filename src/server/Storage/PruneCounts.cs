/*
 * Carries the removed rows by kind; Total is summed afresh on each read.
 */
namespace Vostrel.Stitch.Server.Storage;

/// <summary>Rows one pruning pass removed.</summary>
public sealed record PruneCounts(int Sessions, int UploadTickets, int KeptAnswers, int AnalyticsEvents)
{
    public int Total => Sessions + UploadTickets + KeptAnswers + AnalyticsEvents;
}
