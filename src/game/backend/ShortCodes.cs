namespace Vostrel.Stitch.Backend;

/// <summary>Short codes name stored files and become local file names, so only safe ones are used.</summary>
public static class ShortCodes
{
    /// <summary>1 to 100 characters of A-Z a-z 0-9 _ - ., not starting with a dot.</summary>
    public static bool IsValid(string? code)
    {
        if (string.IsNullOrEmpty(code) || code.Length > 100 || code[0] == '.')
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
        return true;
    }
}
