using Engine;

namespace Zarvo.Application.Entities;

/// <summary>
/// A button that asks for a rewarded video (or another ad-backed offer). When the offer cannot
/// be had it refuses with <see cref="Shake"/>: a sideways shake from its remembered place that
/// ends with <c>ButtonRejectShake</c> (the refusal's sound cue). Unlike the store's refusal of
/// <see cref="ExtendedButton.Shake"/> it raises no <c>DeniedPurchase</c>: nothing was bought.
/// </summary>
public class AdButton : ExtendedButton
{
    public const string RejectShakeTag = "adbutton.shake";

    /// <summary>The relative moves along x of the refusal and their lengths in seconds.</summary>
    static readonly float[] Moves = [15f, -22f, 10f, -8f, 5f];
    static readonly float[] Times = [0.1f, 0.12f, 0.08f, 0.06f, 0.03f];

    Action shakeEnded;

    /// <summary>Shakes +15, −22, +10, −8, +5 units along x (0.1, 0.12, 0.08, 0.06 and 0.03 s)
    /// from the remembered position, then raises <c>ButtonRejectShake</c>. A refusal during
    /// another one starts again from the remembered position.</summary>
    public new void Shake()
    {
        StopTween(RejectShakeTag, false);
        Transform.LocalPosition = defaultPosition;
        for (int i = 0; i < Moves.Length; i++) MoveBy(Times[i], Moves[i], 0f, 0f, local: true);
        Sequence(Finish(shakeEnded ??= Events.OnButtonRejectShake), Name(RejectShakeTag));
    }

    /// <summary>Seconds a refusal lasts.</summary>
    public static float ShakeSeconds
    {
        get
        {
            float t = 0f;
            for (int i = 0; i < Times.Length; i++) t += Times[i];
            return t;
        }
    }
}
