using System.Numerics;
using Engine;
using Zarvo.Entities;

namespace Zarvo.Application.Entities;

/// <summary>
/// A pooled coin (or gem) that flies from a point of a screen into a counter icon in
/// <c>coinToCounterTime</c> seconds, bursts there and returns to its pool a second later.
/// Disabled during the flight, it completes its tweens and returns at once.
/// </summary>
public abstract class CurrencyToCounter : Node, IPoolable
{
    public Node bangParticle;

    bool flying;
    // Made once: a pooled coin flies again and again.
    Action arrive, destroy;

    public override int GetPoolStartElementsCount() => 3;

    public virtual void CurrencyToCounterStart() { }
    public virtual void CurrencyToCounterFinish() { }

    public void StartMove(Node startNode, Node finishNode)
        => StartMove(Zarvo.Application.Screens.Currency.PositionInScreen(startNode.Transform), finishNode);

    public void StartMove(Vector3 start, Node finishNode)
    {
        Create(true);
        bangParticle?.Destroy();
        Transform.LocalPosition = start;
        MoveUnder(finishNode.Transform);
        CurrencyToCounterStart();
        flying = true;
        float time = Managers.SettingsManager.application?.coinToCounterTime ?? 0.5f;
        Sequence(
            this.Put(Transform.MoveTo(Vector3.Zero, time, local: true)).Eased(Ease.InSine),
            Finish(arrive ??= Arrive),
            Delay(1f),
            Finish(destroy ??= Destroy));
    }

    /// <summary>At the counter: the burst, and the coin's own arrival.</summary>
    void Arrive()
    {
        flying = false;
        bangParticle?.Create(true);
        CurrencyToCounterFinish();
    }

    /// <summary>Puts the coin under <paramref name="parent"/> where it is on screen now. The
    /// transforms alone do not know where an interface object is (its anchors add an offset),
    /// so the place is carried over through the canvas: the coin's centre, seen from the new
    /// parent's rectangle, becomes its position from the parent's centre.</summary>
    void MoveUnder(Transform parent)
    {
        var own = GetComponent<Engine.UI.RectTransform>();
        var target = parent.GameObject.GetComponent<Engine.UI.RectTransform>();
        if (own == null || target == null)
        {
            SetParent(parent, true);
            return;
        }
        var at = own.CanvasRect.Center;
        SetParent(parent, false);
        if (!target.CanvasToLocal(at, out var local)) return;
        own.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        var p = local - target.Rect.Center;
        Transform.LocalPosition = new Vector3(p.X, p.Y, 0f);
    }

    protected override void OnDisable()
    {
        if (flying)
        {
            flying = false;
            StopTweens(false, true);
            if (isCreated) Destroy();
        }
        base.OnDisable();
    }
}
