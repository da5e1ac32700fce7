namespace Zarvo.Platform.Providers;

/// <summary>
/// An ad network adapter: the ad controller (<see cref="Ad"/>) forwards its show, hide, fetch
/// and availability requests here, and the adapter turns its network's callbacks into the
/// framework's ad events (<c>AdShowed</c>, <c>AdHidden</c>, <c>AdSucceed</c>, <c>AdFailed</c>,
/// <c>AdClicked</c>). Every operation of the base does nothing and every availability is
/// false. Constructing a provider subscribes it: the base listens to the privacy answer.
/// </summary>
public abstract class Provider
{
    protected Provider() => Subscribe();

    public virtual void Subscribe()
    {
        Events.PrivacyAccepted += OnPrivacyAccepted;
        Events.PrivacyRejected += OnPrivacyRejected;
    }

    public virtual void Unsubscribe()
    {
        Events.PrivacyAccepted -= OnPrivacyAccepted;
        Events.PrivacyRejected -= OnPrivacyRejected;
    }

    /// <summary>The hook of the scene templates' set-up; no provider acts in it.</summary>
    public virtual void InitializePrefabs() { }
    public virtual void InitializeFrameworks() { }
    public virtual void OnPrivacyAccepted() { }
    public virtual void OnPrivacyRejected() { }

    public virtual void ShowMediations() { }
    public virtual void ShowPromotion() { }
    public virtual void ShowSquare(float x, float y) { }
    public virtual void ShowBanner() { }
    public virtual void ShowInterstitial() { }
    public virtual void ShowIncentivized() { }
    public virtual void ShowVideo() { }

    public virtual void HideMediations() { }
    public virtual void HidePromotion() { }
    public virtual void HideSquare() { }
    public virtual void HideBanner() { }
    public virtual void HideInterstitial() { }
    public virtual void HideIncentivized() { }
    public virtual void HideVideo() { }

    public virtual void FetchPromotion() { }
    public virtual void FetchSquare() { }
    public virtual void FetchBanner() { }
    public virtual void FetchInterstitial() { }
    public virtual void FetchIncentivized() { }
    public virtual void FetchVideo() { }

    public virtual bool IsMediationsAvailable() => false;
    public virtual bool IsPromotionAvailable() => false;
    public virtual bool IsSquareAvailable() => false;
    public virtual bool IsBannerAvailable() => false;
    public virtual bool IsInterstitialAvailable() => false;
    public virtual bool IsIncentivizedAvailable() => false;
    public virtual bool IsVideoAvailable() => false;
}

/// <summary>The adapter of no network: nothing is ever available, so every request ends
/// through the controller's own time limits.</summary>
public sealed class None : Provider
{
    /// <summary>No network to pass the privacy answer to: nothing to listen to.</summary>
    public override void Subscribe() { }
    public override void Unsubscribe() { }
}
