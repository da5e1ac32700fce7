using System.Numerics;
using Engine;
using Zarvo.Application.Managers;
using Zarvo.Entities;

namespace Zarvo.Application.Entities;

/// <summary>
/// The song button: asks for the song list. Whenever it is enabled its icon beats three times
/// (scale 1.3 ↔ 1 and opacity 0.5 ↔ 1, 0.1 s a step, side by side) and rests 2 s, for ever.
/// </summary>
public class MainMenuButtonSong : ExtendedButton
{
    public Node icon;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (icon == null) return;
        icon.StopTweens(true, false);
        icon.SetScale(1f);
        icon.SetFade(1f);
        icon.Spawn(
            icon.Sequence(
                icon.Scale(0.1f, 1.3f), icon.Scale(0.1f, 1f),
                icon.Scale(0.1f, 1.3f), icon.Scale(0.1f, 1f),
                icon.Scale(0.1f, 1.3f), icon.Scale(0.1f, 1f),
                icon.Delay(2f), icon.Loops()),
            icon.Sequence(
                icon.Fade(0.1f, 0.5f), icon.Fade(0.1f, 1f),
                icon.Fade(0.1f, 0.5f), icon.Fade(0.1f, 1f),
                icon.Fade(0.1f, 0.5f), icon.Fade(0.1f, 1f),
                icon.Delay(2f), icon.Loops()));
    }

    public override void OnPointerClick()
    {
        base.OnPointerClick();
        StatesManager.ChangeState(StatesManager.State.Song);
        GetComponentInParent<Screens.Menu>()?.InstantHide();
    }
}
