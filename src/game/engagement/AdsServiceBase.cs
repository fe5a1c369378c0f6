namespace Vostrel.Stitch.Engagement;

/// <summary>The advert service the advert module talks to; one implementation per platform.</summary>
public abstract class AdsServiceBase
{
    /// <summary>The banners' screen space may have changed.</summary>
    public event Action? onRectChanged;

    /// <summary>A rewarded video has loaded.</summary>
    public event Action? OnAddReady;

    public virtual void Init(bool testing)
    {
    }

    public virtual bool IsInitialized() => false;

    public virtual void ShowBanner(string position)
    {
    }

    public virtual void FetchBanner(string position)
    {
    }

    /// <summary>Pixels each banner position covers.</summary>
    public virtual IReadOnlyDictionary<string, float> GetBannerOffset() =>
        new Dictionary<string, float> { [AdsPositions.Bottom] = 0, [AdsPositions.Top] = 0 };

    public virtual void HideBanner(string position)
    {
    }

    public virtual void ShowRewardedAd(Action? onSuccess, Action? onFailure)
    {
    }

    public virtual void FetchRewardedAd()
    {
    }

    public virtual bool IsRewardedAvailable() => false;

    public virtual void FetchInterstetial()
    {
    }

    public virtual void ShowInterstetial()
    {
    }

    public virtual bool IsIntertetialAvailable() => false;

    protected void RaiseRectChanged() => onRectChanged?.Invoke();

    protected void RaiseAddReady() => OnAddReady?.Invoke();
}
