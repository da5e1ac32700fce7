using Engine;
using Engine.UI;

namespace AdStage;

/// <summary>
/// Base of the views of ads on the stage: one object under the stage's canvas, built when the
/// ad opens and destroyed when it closes. It keeps time in real seconds (the game's clock may
/// be stopped behind it) and moves the creative's picture every frame.
/// </summary>
internal abstract class AdView : Behaviour
{
    protected Creative creative;
    protected FormatProfile profile;
    protected string network;
    protected ICreativeArt art;
    protected float elapsed;
    bool fullScreen, closed;

    /// <summary>A press on the call to action or the picture.</summary>
    public Action clicked;
    /// <summary>The view closed (by the player, or taken down by the network).</summary>
    public Action closedByPlayer;

    public bool IsClosed => closed;
    public Creative Creative => creative;
    public RectTransform Root => GetComponent<RectTransform>();

    protected static T Open<T>(string name, Creative creative, FormatProfile profile, string network, bool fullScreen) where T : AdView, new()
    {
        var rt = Widgets.Stretch(Stage.Layer, name);
        rt.Transform.SetAsLastSibling();
        var view = rt.GameObject.AddComponent<T>();
        view.creative = creative;
        view.profile = profile;
        view.network = network;
        view.fullScreen = fullScreen;
        if (fullScreen) Stage.FullScreenOpened();
        view.Build();
        return view;
    }

    protected abstract void Build();

    protected override void Update()
    {
        if (closed) return;
        float dt = Time.UnscaledDeltaTime;
        if (Advances()) elapsed += dt;
        if (art != null)
        {
            try { art.Animate(ArtTime()); }
            catch (Exception e) { StageLog.Error("the creative's animation failed: " + e.Message); art = null; }
        }
        Tick(dt);
    }

    /// <summary>Whether the view's own time runs now (a paused video stands still).</summary>
    protected virtual bool Advances() => true;
    protected virtual float ArtTime() => elapsed;
    protected virtual void Tick(float dt) { }

    /// <summary>Takes the view down. <paramref name="byPlayer"/> runs the close callback.</summary>
    public void Close(bool byPlayer)
    {
        if (closed) return;
        closed = true;
        if (fullScreen) Stage.FullScreenClosed();
        GameObject.Destroy(GameObject);
        if (byPlayer) closedByPlayer?.Invoke();
    }

    protected void Click() => clicked?.Invoke();
}
