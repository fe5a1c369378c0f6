using System.Text.Json.Nodes;

namespace Vostrel.Stitch.Core.Protocol;

public sealed class AnalyticsEvent
{
    public string name = "";

    /// <summary>Parameter values by name; strings and numbers.</summary>
    public JsonObject parameters = [];
}
