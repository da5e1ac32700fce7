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
        SetParent(finishNode.Transform, true);
        CurrencyToCounterStart();
        flying = true;
        float time = Managers.SettingsManager.application?.coinToCounterTime ?? 0.5f;
        Sequence(
            this.Put(Transform.MoveTo(Vector3.Zero, time, local: true)).Eased(Ease.InSine),
            Finish(() =>
            {
                flying = false;
                bangParticle?.Create(true);
                CurrencyToCounterFinish();
            }),
            Delay(1f),
            Finish(Destroy));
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

public class CoinToCounter : CurrencyToCounter
{
    public override void CurrencyToCounterStart() => Events.OnCoinToCounterStart();
    public override void CurrencyToCounterFinish() => Events.OnCoinToCounterFinish();
}

public class GemsToCounter : CurrencyToCounter
{
    public override void CurrencyToCounterStart() => Events.OnGemsToCounterStart();
    public override void CurrencyToCounterFinish() => Events.OnGemsToCounterFinish();
}

/// <summary>
/// A pooled floating text ("Not enough coins") that rises 50 units in 0.5 s and fades out
/// over its last 0.3 s; any state change sends every shown one back to the pool at once.
/// </summary>
public class NotEnoughTextEffect : Node, IPoolable
{
    public Zarvo.Entities.Text notEnoughText;
    public string sequenceName = "notEnough";
    public float durationTime = 0.5f;
    public float delayBeforeHiding = 0.2f;

    bool subscribed;

    public override int GetPoolStartElementsCount() => 3;

    public override void Subscribe()
    {
        base.Subscribe();
        if (subscribed) return;
        subscribed = true;
        Events.StateChanged += OnStateChanged;
    }

    public override void Unsubscribe()
    {
        base.Unsubscribe();
        if (!subscribed) return;
        subscribed = false;
        Events.StateChanged -= OnStateChanged;
    }

    void OnStateChanged() { if (isCreated) Destroy(); }

    public override void OnCreate()
    {
        base.OnCreate();
        Subscribe();
        notEnoughText?.SetFade(1f);
        Transform.LocalPosition = Vector3.Zero;
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        Unsubscribe();
    }

    public void StartMove(Transform parent, Vector3 startPosition, string text)
    {
        Create(true);
        SetParent(parent.Parent, false);
        Transform.LocalPosition = startPosition;
        var label = notEnoughText;
        if (label == null) return;
        label.SetValue(text);
        label.StopTween(sequenceName, false);
        label.SetFade(1f);
        label.Spawn(
            label.Sequence(label.MoveBy(durationTime, 0f, 50f, local: true), label.Name(sequenceName)),
            label.Sequence(label.Delay(delayBeforeHiding), label.Fade(durationTime - delayBeforeHiding, 0f), label.Finish(Destroy)));
    }
}
