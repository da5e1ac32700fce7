using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Presentations;

namespace Zarvo.Entities;

/// <summary>
/// A pressable node built on the engine's pointer notifications: tint of
/// <see cref="targetGraphic"/>, sprite and scale effects per pointer step, content that moves
/// while pressed, authored callback lists and the framework events <c>ButtonDown</c>,
/// <c>ButtonUp</c> and <c>ButtonClicked</c>. A button that is not interactable, or that lies
/// under a presentation whose content is locked, still notes that it is held but does
/// nothing else. Button sounds are not played here: the sound manager handles ButtonDown.
/// </summary>
/// <remarks>The keyboard and gamepad reach buttons through the engine's navigation, which
/// presses them as the pointer does: an interactable button can take the focus
/// (<see cref="navigable"/>), the cancel keys press a screen's back button (one marked
/// <see cref="isCancel"/>, or named "BackButton", "CloseButton" or "SkipButton", as the layouts
/// name them), and <see cref="isDefaultFocus"/> takes the focus first. The focus is not a
/// selection in the pointer's sense: <see cref="OnSelect(PointerEventData)"/> is only reached
/// when code calls it.</remarks>
public class Button : Node, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, INavigable
{
    /// <summary>Images shown at each pointer step (null: no change).</summary>
    public struct Sprites
    {
        public Sprite onPointerEnter, onPointerExit, onPointerDown, onPointerUp, onPointerClick, onSelect, onDisabled, onEnabled;
    }

    /// <summary>A scale effect: scale to <see cref="scale"/> over <see cref="time"/> seconds; scale 0 means none.</summary>
    public struct ScaleEffect
    {
        public double scale, time;
        public ScaleEffect(double scale, double time) { this.scale = scale; this.time = time; }
    }

    public struct Scales
    {
        public ScaleEffect onPointerEnter, onPointerExit, onPointerDown, onPointerUp, onPointerClick, onSelect;
    }

    /// <summary>Do not raise the framework button events.</summary>
    public bool disableStaticHandlers;
    public bool useCustomSounds;
    public Audio.Reference pointerDownSound, pointerUpSound, pointerClickSound;
    public bool interactable = true;
    /// <summary>A pointer is held on the button.</summary>
    public bool active;
    public Sprites buttonSprites;
    public Scales buttonScale;
    /// <summary>The graphic tinted on press (through its tint, so its own colour is kept).</summary>
    public Graphic targetGraphic;
    public Color normalColor = Zarvo.Color.White;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    /// <summary>Seconds of the tint.</summary>
    public float fadeDuration = 0.1f;
    public List<Action> pointerClick = new(), pointerUp = new(), pointerDown = new(), pointerMove = new();
    /// <summary>Children move by <see cref="contentOffset"/> while pressed.</summary>
    public bool isDependentContent = true;
    public Vector3 contentOffset;
    public bool isContentMoved;
    /// <summary>The keyboard and gamepad navigation may focus the button (while it is interactable).</summary>
    public bool navigable = true;
    /// <summary>Escape or the gamepad's B presses the button: it leaves its screen (or pauses a run).</summary>
    public bool isCancel;
    /// <summary>The navigation focuses this button first when its screen comes up.</summary>
    public bool isDefaultFocus;

    Tween tintTween;

    /// <summary>True when the button reacts: interactable and not under a locked presentation.</summary>
    bool Reacts
    {
        get
        {
            if (!interactable) return false;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var comps = t.GameObject.Components;
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is Presentation p) return !p.IsContentLocked();
            }
            return true;
        }
    }

    // ---- engine notifications ----

    public virtual void OnPointerDown(PointerEventData e)
    {
        active = true;
        if (!Reacts) return;
        Tint(pressedColor);
        OnPointerDown();
        if (!disableStaticHandlers) Events.OnButtonDown();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        active = false;
        if (!Reacts) return;
        Tint(normalColor);
        OnPointerUp();
        if (!disableStaticHandlers) Events.OnButtonUp();
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!Reacts) return;
        OnPointerClick();
        if (!disableStaticHandlers) Events.OnButtonClicked();
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        if (active && Reacts) OnPointerEnter();
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        if (active && Reacts) OnPointerExit();
    }

    public virtual void OnSelect(PointerEventData e) => OnSelect();

    protected override void Update()
    {
        if (active && Reacts) OnPointerMove();
    }

    // ---- hooks ----

    public virtual void OnPointerDown()
    {
        Invoke(pointerDown);
        OnPointerDownSprites();
        OnPointerDownScale();
        if (isDependentContent)
        {
            MoveContent(contentOffset);
            isContentMoved = true;
        }
    }

    public virtual void OnPointerUp()
    {
        Invoke(pointerUp);
        OnPointerUpSprites();
        OnPointerUpScale();
        if (isContentMoved)
        {
            MoveContent(-contentOffset);
            isContentMoved = false;
        }
    }

    public virtual void OnPointerClick()
    {
        Invoke(pointerClick);
        OnPointerClickSprites();
        OnPointerClickScale();
    }

    public virtual void OnPointerEnter() { OnPointerEnterSprites(); OnPointerEnterScale(); }
    public virtual void OnPointerExit() { OnPointerExitSprites(); OnPointerExitScale(); }
    public virtual void OnPointerMove() => Invoke(pointerMove);
    public virtual void OnSelect() { OnSelectSprites(); OnSelectScale(); }

    public virtual void OnPointerEnterSprites() => ShowSprite(buttonSprites.onPointerEnter);
    public virtual void OnPointerExitSprites() => ShowSprite(buttonSprites.onPointerExit);
    public virtual void OnPointerDownSprites() => ShowSprite(buttonSprites.onPointerDown);
    public virtual void OnPointerUpSprites() => ShowSprite(buttonSprites.onPointerUp);
    public virtual void OnPointerClickSprites() => ShowSprite(buttonSprites.onPointerClick);
    public virtual void OnSelectSprites() => ShowSprite(buttonSprites.onSelect);

    public virtual void OnPointerEnterScale() => PlayScale(buttonScale.onPointerEnter);
    public virtual void OnPointerExitScale() => PlayScale(buttonScale.onPointerExit);
    public virtual void OnPointerDownScale() => PlayScale(buttonScale.onPointerDown);
    public virtual void OnPointerUpScale() => PlayScale(buttonScale.onPointerUp);
    public virtual void OnPointerClickScale() => PlayScale(buttonScale.onPointerClick);
    public virtual void OnSelectScale() => PlayScale(buttonScale.onSelect);

    public virtual void OnInteractionsEnable() => ShowSprite(buttonSprites.onEnabled);
    public virtual void OnInteractionsDisable() => ShowSprite(buttonSprites.onDisabled);

    // ---- interactions ----

    public virtual void EnableInteractions()
    {
        interactable = true;
        OnInteractionsEnable();
    }

    public virtual void DisableInteractions()
    {
        interactable = false;
        OnInteractionsDisable();
    }

    public virtual void SetInteractions(bool state)
    {
        if (state) EnableInteractions();
        else DisableInteractions();
    }

    public virtual bool IsInteractable() => interactable;

    // ---- keyboard and gamepad navigation ----

    bool INavigable.Navigable => navigable && interactable;
    bool INavigable.Cancels => isCancel || IsNamedBack(GameObject.Name);
    bool INavigable.FocusFirst => isDefaultFocus;

    /// <summary>A back, close or skip button by its name ("BackButton", "CloseButton",
    /// "SkipButton" (an offer turned down), "Back", "Close"; a copy's "(Clone)" does not count).</summary>
    public static bool IsNamedBack(string name)
    {
        if (name == null) return false;
        var n = name.AsSpan();
        while (n.EndsWith("(Clone)", StringComparison.Ordinal)) n = n[..^"(Clone)".Length];
        return n.EndsWith("BackButton", StringComparison.OrdinalIgnoreCase) || n.EndsWith("CloseButton", StringComparison.OrdinalIgnoreCase)
            || n.EndsWith("SkipButton", StringComparison.OrdinalIgnoreCase)
            || n.Equals("Back", StringComparison.OrdinalIgnoreCase) || n.Equals("Close", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Shows the sprite and remembers it as the enabled one.</summary>
    public override void SetSprite(Sprite sprite)
    {
        base.SetSprite(sprite);
        buttonSprites.onEnabled = sprite;
    }

    /// <summary>Moves every child by <paramref name="offset"/> (local units).</summary>
    public virtual void MoveContent(Vector3 offset)
    {
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].LocalPosition += offset;
    }

    // ---- life cycle ----

    public override void OnCreate()
    {
        base.OnCreate();
        active = false;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        ResetLook();
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        ResetLook();
    }

    void ResetLook()
    {
        tintTween?.Kill();
        tintTween = null;
        if (targetGraphic != null) targetGraphic.Tint = normalColor.ToVector4();
        SetScale(1f);
    }

    // ---- effects ----

    void Tint(Color color)
    {
        if (targetGraphic == null) return;
        tintTween?.Kill();
        tintTween = null;
        var g = targetGraphic;
        if (fadeDuration <= 0f) { g.Tint = color.ToVector4(); return; }
        tintTween = Tweens.To(() => g.Tint, v => g.Tint = v, color.ToVector4(), fadeDuration).SetTarget(g).SetUpdate(true);
    }

    void ShowSprite(Sprite sprite)
    {
        if (sprite != null && GameObject.GetComponent<Image>() is { } image) image.Sprite = sprite;
    }

    /// <summary>Stops the running button animation and scales to the effect's scale in a
    /// sequence tagged "button.animation".</summary>
    void PlayScale(ScaleEffect effect)
    {
        if (effect.scale == 0) return;
        StopTween(ButtonAnimationTag, false);
        Sequence(Scale((float)effect.time, (float)effect.scale), Name(ButtonAnimationTag));
    }

    static void Invoke(List<Action> callbacks)
    {
        for (int i = 0; i < callbacks.Count; i++) callbacks[i]?.Invoke();
    }
}
