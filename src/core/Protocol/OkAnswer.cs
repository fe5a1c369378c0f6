namespace Vostrel.Stitch.Core.Protocol;

/// <summary>The answer of requests that return nothing but success (push registration, message update, analytics).</summary>
public sealed class OkAnswer
{
    public bool hasErrors;
}
