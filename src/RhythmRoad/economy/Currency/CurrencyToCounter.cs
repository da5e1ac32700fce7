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
