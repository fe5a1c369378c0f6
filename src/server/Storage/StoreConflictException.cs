namespace Vostrel.Stitch.Server.Storage;

/// <summary>A write found the stored state different from what it was computed from; nothing was written.</summary>
public sealed class StoreConflictException(string message) : Exception(message);
