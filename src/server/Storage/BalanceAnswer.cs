using System.Globalization;
using System.Text;
using Vostrel.Stitch.Core.Account;

namespace Vostrel.Stitch.Server.Storage;

/// <summary>
/// The kept answer of a <see cref="BalanceEvent"/> in its short stored form, for example
/// "+Coins:-100;Bombs=0,Cleaners=3,Coins=100,Shields=1,Tips=0#12": '+' when the change was made
/// ('-' when refused), the change asked for, the balances it left (the ones it found when refused)
/// and, after '#', the wallet version of those balances (answers kept before versions have none: 0).
/// The answer the client gets is rebuilt from it, the first time and on every replay alike.
/// </summary>
public sealed record BalanceAnswer(bool Applied, string Currency, long Change, Wallet Wallet, long Version = 0)
{
    public const char AppliedMark = '+';
    public const char RefusedMark = '-';
    public const char VersionMark = '#';

    public string Encode()
    {
        var text = new StringBuilder(64);
        text.Append(Applied ? AppliedMark : RefusedMark).Append(Currency).Append(':').Append(Change.ToString(CultureInfo.InvariantCulture)).Append(';');
        var first = true;
        foreach (var currency in Wallet.Keys.Order(StringComparer.Ordinal))
        {
            text.Append(first ? "" : ",").Append(currency).Append('=').Append(Wallet.Get(currency).ToString(CultureInfo.InvariantCulture));
            first = false;
        }
        if (Version > 0)
        {
            text.Append(VersionMark).Append(Version.ToString(CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    /// <summary>Reads the short form; false for anything else (an answer kept as JSON).</summary>
    public static bool TryDecode(string text, out BalanceAnswer answer)
    {
        answer = null!;
        if (text.Length < 2 || text[0] is not (AppliedMark or RefusedMark))
        {
            return false;
        }
        var head = text.IndexOf(';', StringComparison.Ordinal);
        var colon = text.IndexOf(':', StringComparison.Ordinal);
        if (head < 0 || colon < 0 || colon > head
            || !long.TryParse(text.AsSpan(colon + 1, head - colon - 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var change))
        {
            return false;
        }
        var pairs = text[(head + 1)..];
        long version = 0;
        if (pairs.IndexOf(VersionMark, StringComparison.Ordinal) is var mark and >= 0)
        {
            if (!long.TryParse(pairs.AsSpan(mark + 1), NumberStyles.None, CultureInfo.InvariantCulture, out version))
            {
                return false;
            }
            pairs = pairs[..mark];
        }
        var wallet = new Wallet();
        foreach (var pair in pairs.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=', StringComparison.Ordinal);
            if (eq < 0 || !int.TryParse(pair.AsSpan(eq + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var balance))
            {
                return false;
            }
            wallet.Set(pair[..eq], balance);
        }
        answer = new BalanceAnswer(text[0] == AppliedMark, text[1..colon], change, wallet, version);
        return true;
    }
}
