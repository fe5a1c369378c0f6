namespace Vostrel.Stitch.Core.Protocol;

/// <summary>A batch of analytics events of the logged-in player; at most 100 per batch.</summary>
public sealed class AnalyticsRequest
{
    /// <summary>The client's id of this batch: a batch sent again (after a lost answer) is stored once.</summary>
    public string batchId = "";

    public List<AnalyticsEvent> events = [];
}
