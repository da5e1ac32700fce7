using AdStage;

namespace Mobcast;

/// <summary>A banner docked at the bottom (or top) of the screen. Loading puts it on screen
/// unless it was hidden; a press on it opens the advertiser's page, reported as
/// <see cref="MobcastAd.Opened"/> and, when the page closes, <see cref="MobcastAd.Closed"/>.</summary>
public sealed class BannerAd : MobcastAd
{
    public BannerShape Shape { get; }
    public Dock Dock { get; }

    BannerView view;
    bool hidden;

    public BannerAd(string unitId, BannerShape shape, Dock dock) : base(unitId, AdFormat.Banner)
    {
        Shape = shape;
        Dock = dock;
    }

    protected override void OnLoaded()
    {
        if (destroyed) return;
        if (view == null)
        {
            view = BannerView.Show(slot.creative, slot.Profile, MobcastAds.Name);
            view.clicked = OnClicked;
        }
        else view.Replace(slot.creative);
        view.SetVisible(!hidden);
        base.OnLoaded();
        // The slot is spent once on screen; the next load brings a new creative.
        slot.Closed();
    }

    void OnClicked()
    {
        var landing = LandingView.Show(view.Creative, slot.Profile, MobcastAds.Name);
        landing.closedByPlayer = RaiseClosed;
        RaiseOpened();
    }

    public void Show()
    {
        hidden = false;
        view?.SetVisible(true);
    }

    public void Hide()
    {
        hidden = true;
        view?.SetVisible(false);
    }

    public bool IsShown => view is { Visible: true, IsClosed: false };

    public override void Destroy()
    {
        base.Destroy();
        view?.Close(byPlayer: false);
        view = null;
    }
}

/// <summary>A full-screen interstitial, shown once per load; a press on its call to action
/// reports <see cref="MobcastAd.LeftApplication"/>.</summary>
public sealed class InterstitialAd : MobcastAd
{
    InterstitialView view;

    public InterstitialAd(string unitId) : base(unitId, AdFormat.Interstitial) { }

    public void Show()
    {
        if (destroyed || view != null || !slot.Ready)
        {
            StageLog.Info(MobcastAds.Name + ": the interstitial is not loaded");
            return;
        }
        slot.Show(creative =>
        {
            if (destroyed) return;
            view = InterstitialView.Show(creative, slot.Profile, MobcastAds.Name);
            view.clicked = RaiseLeftApplication;
            view.closedByPlayer = () =>
            {
                view = null;
                slot.Closed();
                RaiseClosed();
            };
            RaiseOpened();
        }, _ => { });
    }

    internal InterstitialView View => view;

    public override void Destroy()
    {
        base.Destroy();
        view?.Close(byPlayer: false);
        view = null;
    }
}

/// <summary>A square ad placed at a point of the screen, shown once per load.</summary>
public sealed class SquareAd : MobcastAd
{
    SquareView view;

    public SquareAd(string unitId) : base(unitId, AdFormat.Square) { }

    /// <summary>Shows it centred at (x, y), tenths of the screen's width from the centre.</summary>
    public void Show(float x, float y)
    {
        if (destroyed || view != null || !slot.Ready) return;
        slot.Show(creative =>
        {
            if (destroyed) return;
            view = SquareView.Show(creative, slot.Profile, MobcastAds.Name, x, y);
            view.clicked = RaiseLeftApplication;
            view.closedByPlayer = () => Finish(close: false);
            RaiseOpened();
        }, _ => { });
    }

    public void Hide()
    {
        if (view != null) Finish(close: true);
    }

    void Finish(bool close)
    {
        var v = view;
        view = null;
        slot.Closed();
        if (close) v?.Close(byPlayer: false);
        RaiseClosed();
    }

    internal SquareView View => view;

    public override void Destroy()
    {
        base.Destroy();
        view?.Close(byPlayer: false);
        view = null;
    }
}

/// <summary>
/// The one rewarded-video object of the client. Loaded for an ad unit, it plays once: the
/// reward (<see cref="Rewarded"/>) comes when the video was watched to the end; closing it
/// earlier gives none.
/// </summary>
public sealed class RewardedVideoAd
{
    static RewardedVideoAd instance;
    public static RewardedVideoAd Instance => instance ??= new RewardedVideoAd();
    internal static void ResetInstance() => instance = null;

    public event Action Loaded;
    public event Action<LoadError> FailedToLoad;
    public event Action Opened;
    public event Action Started;
    public event Action Completed;
    public event Action<Reward> Rewarded;
    public event Action Closed;
    public event Action LeftApplication;

    readonly Slot slot = new(MobcastAds.Name, AdFormat.Rewarded, MobcastAds.CurrentProfile);
    readonly Reward reward = new();
    RewardedView view;

    RewardedVideoAd() { }

    public bool IsLoaded() => slot.Ready;

    public void Load(AdRequest request, string unitId)
    {
        if (!MobcastAds.CheckReady(unitId, RaiseFailed)) return;
        slot.Load(() => Raise(Loaded, nameof(Loaded)), message => RaiseFailed(new LoadError(message)));
    }

    public void Show()
    {
        if (view != null || !slot.Ready)
        {
            StageLog.Info(MobcastAds.Name + ": the rewarded video is not loaded");
            return;
        }
        slot.Show(creative =>
        {
            view = RewardedView.Show(creative, slot.Profile, MobcastAds.Name);
            bool granted = false;
            view.started = () => Raise(Started, nameof(Started));
            view.ended = () => Raise(Completed, nameof(Completed));
            view.rewarded = () =>
            {
                if (granted) return;
                granted = true;
                Callbacks.Raise(Rewarded, reward, MobcastAds.Name, nameof(Rewarded));
            };
            view.clicked = () => Raise(LeftApplication, nameof(LeftApplication));
            view.closedByPlayer = () =>
            {
                view = null;
                slot.Closed();
                Raise(Closed, nameof(Closed));
            };
            Raise(Opened, nameof(Opened));
        }, _ => { });
    }

    internal RewardedView View => view;

    void RaiseFailed(LoadError error) => Callbacks.Raise(FailedToLoad, error, MobcastAds.Name, nameof(FailedToLoad));

    static void Raise(Action handlers, string name) => Callbacks.Raise(handlers, MobcastAds.Name, name);
}
