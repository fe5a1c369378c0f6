using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Vostrel.Stitch.Server.Auth;

/// <summary>Session tokens: 32 random bytes, base64url; only their SHA-256 is stored.</summary>
public static class SessionTokens
{
    /// <summary>Length of a token's text.</summary>
    public const int TokenLength = 43;

    public static (string Token, byte[] Hash) Create()
    {
        var bytes = RandomNumberGenerator.GetBytes(32);
        var token = Base64Url.EncodeToString(bytes);
        return (token, Hash(token));
    }

    public static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    /// <summary>A device id is kept only as this hash, so the store holds no login secret in the clear.</summary>
    public static byte[] DeviceHash(string deviceId) => SHA256.HashData(Encoding.UTF8.GetBytes("device:" + deviceId));

    /// <summary>The token's text has the form of a token (before any store is asked).</summary>
    public static bool LooksValid(string token)
    {
        if (token.Length != TokenLength)
        {
            return false;
        }
        foreach (var c in token)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            {
                return false;
            }
        }
        return true;
    }
}
