namespace Vostrel.Engine.Serialization;

/// <summary>A text that is not a valid record of the asked type.</summary>
public sealed class JsonRecordException(string message) : Exception(message);
