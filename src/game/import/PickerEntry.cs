namespace Vostrel.Stitch.Import;

/// <summary>One line of the file picker: a folder or a picture file, by its full path.</summary>
public sealed record PickerEntry(string Name, string FullPath, bool IsFolder);
