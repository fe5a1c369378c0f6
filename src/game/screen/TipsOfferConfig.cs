namespace Vostrel.Stitch.Screen;

/// <summary>The advert configuration's values for the timed tip offer, in seconds.</summary>
public sealed class TipsOfferConfig
{
    /// <summary>How long the offer stays open.</summary>
    public float tipsDuration { get; init; } = 10f;

    /// <summary>How long after the screen is shown the offer opens.</summary>
    public float tipsShowRate { get; init; } = 60f;
}
