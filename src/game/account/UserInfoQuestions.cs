using Vostrel.Stitch.Core.Account;

namespace Vostrel.Stitch.Account;

/// <summary>The questions screens ask about the account.</summary>
public static class UserInfoQuestions
{
    extension(UserInfo info)
    {
        /// <summary>The colour of the pattern is protected by a shield.</summary>
        public bool ColorProtected(int patternId, int colorId) =>
            info.scriptData.patternExtraList.Find(p => p.id == patternId) is { } state && state.colorsDefended.Contains(colorId);

        /// <summary>The completion reward for the pattern has been given.</summary>
        public bool RewardForPatternGiven(int patternId) =>
            info.scriptData.patternExtraList.Find(p => p.id == patternId) is { completed: true };

        /// <summary>Today's UTC day (by <paramref name="clock"/>, the system's when none) differs from the day of the last claimed daily reward.</summary>
        public bool DailyAvailable(TimeProvider? clock = null) => Today(clock) != info.scriptData.LastDaily;

        /// <summary>Today's UTC day (by <paramref name="clock"/>, the system's when none) differs from the day the advert limits last counted.</summary>
        public bool RewardedCanBeReseted(TimeProvider? clock = null) => Today(clock) != info.scriptData.LastWatched;

        /// <summary>Days the player has been playing, as the backend counts them.</summary>
        public int DaysAfterInstall => info.scriptData?.daysInApp ?? 0;
    }

    private static int Today(TimeProvider? clock) => PlayerScriptData.DayNumber((clock ?? TimeProvider.System).GetUtcNow());
}
