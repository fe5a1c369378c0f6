namespace Vostrel.ContentGen;

/// <summary>One picture of the content manifest, its fields trimmed and unquoted.</summary>
public sealed record ManifestRow(
    int Line,
    string Category,
    string Album,
    string Unlock,
    string File,
    string Title,
    string Grid,
    string Colors,
    string License,
    string Attribution,
    string Bytes,
    string Source);
