using Zarvo.Entities;

namespace Zarvo.Application.Entities;

/// <summary>One of the three stars a song earns (result screen, song buttons): the lit
/// picture <see cref="active"/> is switched on by <see cref="SetOn"/> and off by
/// <see cref="SetOff"/>; the star's outline stays.</summary>
public class Star : Node
{
    public Node active;

    public void SetOn() => active?.Activate();
    public void SetOff() => active?.Deactivate();

    /// <summary>Lights the first <paramref name="count"/> of <paramref name="stars"/> and
    /// switches the others off (counts outside 0..length are clamped).</summary>
    public static void Show(Star[] stars, int count)
    {
        if (stars == null) return;
        for (int i = 0; i < stars.Length; i++)
        {
            if (stars[i] == null) continue;
            stars[i].SetOff();
            if (i < count) stars[i].SetOn();
        }
    }
}
