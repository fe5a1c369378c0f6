namespace Vostrel.Stitch.Core.Protocol;

/// <summary>The outcome of reading one typed attribute of a <see cref="LogEventRequest"/>.</summary>
public enum AttributeRead
{
    Ok = 0,
    Missing = 1,
    WrongType = 2,
}
