/*
 * Builds the daily window for an account with a given run of days, hands it a week of rewards as
 * JSON, and checks which tiles count as given, which one is today's and which button shows. The
 * account is swapped in while the view is built, so no real one is needed.
 */
using Vostrel.Engine.Hosting;
using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Core.Config;
using Vostrel.Stitch.Engagement;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Tests.Engagement;

/// <summary>The daily window's row of days, built on a headless stage.</summary>
public sealed class DailyViewTests
{
    /// <summary>
    /// The fourth day, index 3, has an empty reward; it shows an amount of 0 and counts as given in
    /// every row below.
    /// </summary>
    private const string Week = """{"rewards":[{"Coins":50},{"Shields":2},{"Coins":75},{},{"Coins":100},{"Bombs":1},{"Coins":200}]}""";

    /// <summary>
    /// Whole days since the Unix epoch in UTC, the unit in which LastDaily is compared.
    /// </summary>
    private static int Today => (int)(DateTimeOffset.UtcNow.ToUnixTimeSeconds() / 86400);

    /// <summary>
    /// After two days in a row, cells 0 and 1 are given and 2 is today's, unless it has been
    /// claimed. A run of nine is past the week, so all seven are given and no cell is today's,
    /// though the claim button still shows.
    /// </summary>
    public static TheoryData<int, bool, int?, int[]> Rows => new()
    {
        // days in a row, claimed today, today's cell (index), cells given
        { 0, false, 0, [3] },
        { 2, false, 2, [0, 1, 3] },
        { 2, true, null, [0, 1, 3] },
        { 9, false, null, [0, 1, 2, 3, 4, 5, 6] },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_row_shows_given_days_and_today_and_the_claim_button_only_when_claimable(int inRow, bool claimed, int? today, int[] given)
    {
        var host = new HeadlessHost(1080, 1920);
        var account = new UserInfo { currencies = new Wallet() };
        account.scriptData.DaysInRow = inRow;
        account.scriptData.LastDaily = claimed ? Today : Today - 1;
        DailyView view = null!;
        DailyView.Build(v =>
        {
            v.Account = () => account;
            // Without the subscriptions the view depends only on the local account set above.
            v.SubscribeAccount = null;
            v.UnsubscribeAccount = null;
            view = v;
        }).SetParent(host.Root);
        host.Step();
        view.SetData(new CallObject { key = "usual", data = new PromoData { Id = "daily", promoType = 1, jsonString = Week } });
        host.Step();

        Assert.Equal(7, view.days.Count);
        Assert.Equal("Day 1", view.days[0].daysTxt!.Content);
        Assert.Equal("0", view.days[3].amountTxt!.Content);
        Assert.Equal(given, Enumerable.Range(0, 7).Where(i => view.days[i].Given));
        // FindIndex gives -1 when no day is available, which is turned into null to match the
        // table.
        Assert.Equal(today, view.days.FindIndex(d => d.Available) is var i and >= 0 ? i : null);
        Assert.Equal(!claimed, view.GetReward!.SceneObject.ActiveSelf);
        Assert.Equal(claimed, view.CloseWindow!.SceneObject.ActiveSelf);
        // Every day's texts read on its tile, whether given, today's or still to come, in each style.
        foreach (var style in ThemeStyle.All)
        {
            Stitch.UI.Theme.On(host.Stage).Use(style);
            host.Step();
            Assert.Empty(Theme.StyleLegibilityTests.Problems(view.SceneObject));
        }
    }
}
