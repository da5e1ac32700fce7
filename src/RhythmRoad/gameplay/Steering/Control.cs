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
/// <remarks>
/// The keyboard and the gamepad use the same surface: it is the navigation's default target,
/// so Space, and Enter or the gamepad's A while no menu focus is shown, press it as a finger
/// does (Space even while a focus is shown: the focus takes Enter and A). The steering keys
/// and the left stick (<see cref="KeySteering"/>) drag on it while the run steers: holding one
/// is a finger put down (<c>PointerDown</c>, unless a finger or key already holds the surface),
/// moved sideways at the steering speed every frame (<c>PointerMove</c>) and lifted when the
/// keys are let go (<c>PointerUp</c>), so the player's own drag handling does the rest.
/// The surface itself never takes the menus' focus.
/// </remarks>
public class Control : Zarvo.Entities.Button
{
    public Vector2 previousPointerPosition;
    /// <summary>The steering keys or the stick hold the surface down.</summary>
    public bool keyHeld;

    protected override void Awake()
    {
        base.Awake();
        disableStaticHandlers = true;
        isDependentContent = false;
        navigable = false;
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

    protected override void OnEnable()
    {
        base.OnEnable();
        Navigation.DefaultTarget = GameObject;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (Navigation.DefaultTarget == GameObject) Navigation.DefaultTarget = null;
        if (keyHeld) { keyHeld = false; if (!active) Events.OnPointerUp(); }
    }

    protected override void Update()
    {
        base.Update();
        SteerWithKeys();
    }

    /// <summary>The steering keys and the stick drag on the surface while the run steers.</summary>
    void SteerWithKeys()
    {
        float axis = KeySteering.ReadAxis();
        bool steer = axis != 0f && KeySteering.Steers(StatesManager.currentState);
        if (steer != keyHeld)
        {
            keyHeld = steer;
            if (!active)
            {
                if (steer) Events.OnPointerDown();
                else Events.OnPointerUp();
            }
        }
        if (!steer) return;
        float speed = SettingsManager.application?.keySteeringSpeed ?? 0f;
        Events.OnPointerMove(new Vector2(KeySteering.DragPixels(axis, Time.UnscaledDeltaTime, speed), 0f));
    }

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
