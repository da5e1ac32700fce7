using System.Numerics;
using Engine;
using Zarvo.Entities;

namespace Zarvo.Application.Entities;

/// <summary>
/// A pooled floating text ("NOT ENOUGH GEMS") that rises 50 units in 0.5 s and fades out
/// over its last 0.3 s; any state change sends every shown one back to the pool at once.
/// Every use starts with the text opaque at the effect's origin.
/// </summary>
public class NotEnoughTextEffect : Node, IPoolable
{
    public Zarvo.Entities.Text notEnoughText;
    public string sequenceName = "notEnough";
    public float durationTime = 0.5f;
    public float delayBeforeHiding = 0.2f;

    public override int GetPoolStartElementsCount() => 3;

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.StateChanged += OnStateChanged;
    }

    void OnStateChanged() { if (isCreated) Destroy(); }

    /// <summary>Handed out again, the effect starts afresh: the text opaque and back at its
    /// place (the rise of its last use moved the text itself, not the effect).</summary>
    public override void OnCreate()
    {
        base.OnCreate();
        Subscribe();
        Transform.LocalPosition = Vector3.Zero;
        if (notEnoughText == null) return;
        notEnoughText.SetFade(1f);
        notEnoughText.Transform.LocalPosition = Vector3.Zero;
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
