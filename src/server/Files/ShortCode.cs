namespace Vostrel.Stitch.Server.Files;

/// <summary>
/// The names of stored files. A short code is 1 to 100 characters of letters, digits, '_', '-'
/// and '.', not starting with a dot: so it can never name a folder, a parent, a root or a device.
/// </summary>
public static class ShortCode
{
    public const int MaxLength = 100;

    public static bool IsValid(string? code)
    {
        if (string.IsNullOrEmpty(code) || code.Length > MaxLength || code[0] == '.')
        {
            return false;
        }
        foreach (var c in code)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.'))
            {
                return false;
            }
        }
        return !code.Contains("..", StringComparison.Ordinal);
    }
}
