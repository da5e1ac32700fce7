using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Managers;
using AppState = Zarvo.Application.Managers.StatesManager.State;

namespace Zarvo.Application.Entities;

/// <summary>
/// The full-screen touch surface, the first child of the main canvas so that every other
/// control lies above it. A press starts the run from the menu (once the song has loaded,
/// <see cref="SongReadiness"/>), resumes it after a revive or leaves the pre-resume state,
/// then raises <c>PointerDown</c>; while pressed, every frame it
/// raises <c>PointerMove</c> with the pointer's movement in screen pixels; a release raises
/// <c>PointerUp</c>.
/// </summary>
public class Control : Zarvo.Entities.Button
{
    public Vector2 previousPointerPosition;

    protected override void Awake()
    {
        base.Awake();
        disableStaticHandlers = true;
        isDependentContent = false;
        var rt = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        if (GameObject.GetComponent<Image>() == null)
        {
            var image = GameObject.AddComponent<Image>();
            image.Color = new Vector4(0f, 0f, 0f, 0f);
            image.RaycastTarget = true;
        }
        _ = rt;
    }

    /// <summary>Parents the surface, moves it to the first sibling place and stretches it
    /// over its parent.</summary>
    public override void SetParent(Transform parent, bool position)
    {
        base.SetParent(parent, position);
        Transform.SetSiblingIndex(0);
        if (GameObject.GetComponent<RectTransform>() is { } rt) rt.StretchToParent();
    }

    public override void SetParent(Zarvo.Entities.Node parent, bool position) => SetParent(parent?.Transform, position);

    public override void OnPointerDown()
    {
        base.OnPointerDown();
        previousPointerPosition = Input.MousePosition;
        switch (StatesManager.currentState)
        {
            case AppState.Menu:
                // While the song is still loading the menu says so, and the touch waits for it.
                if (SongReadiness.CanStartRun) StatesManager.ChangeState(AppState.Game);
                break;
            case AppState.Tutorial:
                StatesManager.ChangeState(AppState.Game);
                break;
            case AppState.Prepare:
                StatesManager.ChangeState(global::PauseManager.previousState);
                break;
        }
        Events.OnPointerDown();
    }

    public override void OnPointerMove()
    {
        base.OnPointerMove();
        var now = Input.MousePosition;
        Events.OnPointerMove(now - previousPointerPosition);
        previousPointerPosition = now;
    }

    public override void OnPointerUp()
    {
        base.OnPointerUp();
        Events.OnPointerUp();
    }
}
