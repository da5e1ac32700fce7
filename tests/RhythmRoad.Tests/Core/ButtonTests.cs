/*
 * Checks the button's response to pointer input: tint, content offset, scale tween, callbacks and
 * the global button events. The constructor builds one button with an image and a child label, and
 * sends every callback and event to one list, so that their relative order can be compared. Most
 * tests call the pointer handlers directly, while the last one goes through simulated input and
 * the canvas.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo;
using Zarvo.Entities;

namespace RhythmRoad.Tests.Core;

public class ButtonTests : CoreTest
{
    readonly List<string> events = new();
    readonly Button button;
    readonly Image image;
    readonly Transform content;

    public ButtonTests()
    {
        // Linear easing keeps tween values easy to predict.
        Tweens.DefaultEase = Ease.Linear;
        Zarvo.Events.ButtonDown += () => events.Add("down");
        Zarvo.Events.ButtonUp += () => events.Add("up");
        Zarvo.Events.ButtonClicked += () => events.Add("click");
        var go = new GameObject("button");
        image = go.AddComponent<Image>();
        button = go.AddComponent<Button>();
        button.targetGraphic = image;
        // Without a fade the tint is reached at once, so tests can check it without running
        // frames.
        button.fadeDuration = 0f;
        button.contentOffset = new Vector3(0, -5, 0);
        button.buttonScale.onPointerDown = new Button.ScaleEffect(0.9, 0.1);
        // The label is a child of the button, and it is this content that contentOffset moves on a
        // press.
        content = new GameObject("label", go.Transform).Transform;
        button.pointerDown.Add(() => events.Add("callback"));
    }

    [Fact]
    public void Press_tints_moves_content_scales_and_raises_the_events()
    {
        button.OnPointerDown(null);
        Assert.True(button.active);
        Assert.Equal(button.pressedColor.ToVector4(), image.Tint);
        Assert.Equal(new Vector3(0, -5, 0), content.LocalPosition);
        Assert.NotNull(button.GetTween(Tweener.ButtonAnimationTag));
        // The scale tween needs time, unlike tint and offset. After 0.15 s it has arrived at 0.9.
        Host.RunFor(0.15);
        Assert.Equal(0.9f, button.GetScaleX(), 3);

        button.OnPointerUp(null);
        button.OnPointerClick(null);
        Assert.False(button.active);
        Assert.Equal(Vector4.One, image.Tint);
        Assert.Equal(Vector3.Zero, content.LocalPosition);
        // The button's own callback runs before the global down event.
        Assert.Equal(["callback", "down", "up", "click"], events);
    }

    /// <summary>
    /// Disabling suppresses what is seen and heard of a press, but the active flag still follows
    /// the pointer.
    /// </summary>
    [Fact]
    public void A_disabled_button_marks_active_without_tint_callback_or_event()
    {
        button.DisableInteractions();
        button.OnPointerDown(null);
        Assert.True(button.active);
        Assert.Equal(Vector4.One, image.Tint);
        Assert.Equal(Vector3.Zero, content.LocalPosition);
        button.OnPointerClick(null);
        Assert.Empty(events);
    }

    [Fact]
    public void Disabling_the_object_resets_tint_and_scale()
    {
        button.OnPointerDown(null);
        // The scale must really have left 1 before the object is switched off, or its reset would
        // prove nothing.
        Host.RunFor(0.15);
        button.GameObject.SetActive(false);
        Assert.Equal(Vector4.One, image.Tint);
        // No frame runs after the deactivation, so scale and tweens must be reset immediately.
        Assert.Equal(1f, button.GetScaleX());
        Assert.Empty(button.sequences);
    }

    [Fact]
    public void A_real_click_through_the_event_system_reaches_the_button()
    {
        var canvas = UiSystem.CreateCanvas();
        var rt = UiSystem.CreateObject("hit", canvas.Transform);
        // Stretched over the whole canvas, the button lies under the point (100, 100) used below.
        rt.StretchToParent();
        rt.GameObject.AddComponent<Image>();
        var b = rt.GameObject.AddComponent<Button>();
        int clicks = 0;
        b.pointerClick.Add(() => clicks++);
        Host.Step();
        Input.SimulatePointerDown(new Vector2(100, 100));
        // Simulated input takes effect in a step, so press and release each get their own frame.
        Host.Step();
        Assert.True(b.active);
        Input.SimulatePointerUp();
        Host.Step();
        Assert.Equal(1, clicks);
    }
}
