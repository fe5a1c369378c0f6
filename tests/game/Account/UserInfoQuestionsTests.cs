/*
 * Checks the answers the account info derives from its stored script data, with no backend
 * involved. Each test fills the script data by hand and then asks; the daily questions also take a
 * clock, because they compare UTC day numbers.
 */
using Vostrel.Engine.Time;
using Vostrel.Stitch.Account;
using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Tests.Account;

public sealed class UserInfoQuestionsTests
{
    [Fact]
    public void DailyIsAvailableAgainJustAfterTheNextUtcMidnight()
    {
        // One minute before midnight: 61 seconds later it is 00:00:01 on the 11th, so the day
        // number has changed although hardly any time passed.
        var clock = new ManualTimeProvider(new DateTimeOffset(2025, 6, 10, 23, 59, 0, TimeSpan.Zero));
        var info = new UserInfo();
        info.scriptData.LastDaily = PlayerScriptData.DayNumber(clock.GetUtcNow());
        Assert.False(info.DailyAvailable(clock));
        clock.Advance(TimeSpan.FromSeconds(61));
        Assert.True(info.DailyAvailable(clock));
        Assert.True(info.RewardedCanBeReseted(clock));
    }

    [Fact]
    public void PatternQuestionsReadThePatternState()
    {
        var info = new UserInfo();
        info.scriptData.patternExtraList.Add(new PatternExtraState { id = 7, completed = true, colorsDefended = [2] });
        info.scriptData.daysInApp = 4;
        Assert.True(info.ColorProtected(7, 2));
        Assert.False(info.ColorProtected(7, 3));
        // Pattern 8 has no state entry, which counts as not protected.
        Assert.False(info.ColorProtected(8, 2));
        Assert.True(info.RewardForPatternGiven(7));
        Assert.False(info.RewardForPatternGiven(8));
        Assert.Equal(4, info.DaysAfterInstall);
    }
}
