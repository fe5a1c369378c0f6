using System.Text.Json.Nodes;

namespace Vostrel.Stitch.Core.Protocol;

/// <summary>A named JSON document of configuration whose keys are property names.</summary>
public sealed class PropertySetAnswer
{
    public bool hasErrors;

    public string name = "";

    public JsonObject properties = [];
}
