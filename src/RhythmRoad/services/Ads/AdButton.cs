using System.Numerics;
using Engine;
using Zarvo.Entities;

namespace Zarvo.Application.Entities;

/// <summary>
/// A button that offers something paid with an ad or a purchase (rewarded videos, no ads).
/// When the offer is refused it shakes sideways (+15, −22, +10, −8, +5 units in 0.1, 0.12,
/// 0.08, 0.06 and 0.03 s) and then raises <c>ButtonRejectShake</c>, the refusal's sound cue.
/// A shake always starts from the button's own place, so repeated refusals never walk it off.
/// </summary>
public class AdButton : Button
{
    public const string ShakeTweenName = "adbutton.shake";

    static readonly (float Dx, float Time)[] steps = { (15f, 0.1f), (-22f, 0.12f), (10f, 0.08f), (-8f, 0.06f), (5f, 0.03f) };

    Vector3 home;
    bool homeTaken;

    protected override void Awake()
    {
        base.Awake();
        TakeHome();
    }

    void TakeHome()
    {
        home = Transform.LocalPosition;
        homeTaken = true;
    }

    public void Shake()
    {
        if (!homeTaken) TakeHome();
        StopTween(ShakeTweenName, false);
        Transform.LocalPosition = home;
        for (int i = 0; i < steps.Length; i++)
            MoveBy(steps[i].Time, steps[i].Dx, 0f, 0f, local: true).Eased(Ease.OutSine);
        Finish(Events.OnButtonRejectShake);
        Name(ShakeTweenName);
        Sequence();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (homeTaken) Transform.LocalPosition = home;
    }
}
