namespace Vostrel.Stitch.Core.Protocol;

/// <summary>A batch of analytics events of the logged-in player; at most 100 per batch.</summary>
public sealed class AnalyticsRequest
{
    public List<AnalyticsEvent> events = [];
}
