using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Base of the interactive widgets: an <see cref="Interactable"/> flag (combined with the
/// canvas groups above), pointer state (hovered, pressed) and an optional colour tint of
/// <see cref="TargetGraphic"/> by state. Game buttons with their own effects build directly
/// on the pointer interfaces instead.
/// </summary>
public class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    bool interactable = true;

    public bool Interactable { get => interactable; set { interactable = value; ApplyTint(); } }
    public Graphic TargetGraphic { get; set; }
    /// <summary>When false the target graphic is never tinted.</summary>
    public bool UseColorTint { get; set; } = true;
    public Vector4 NormalColor { get; set; } = Vector4.One;
    public Vector4 HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);
    public Vector4 PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Vector4 DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool IsPointerInside { get; private set; }
    public bool IsPointerDown { get; private set; }

    /// <summary>Interactable, and no canvas group above forbids interaction.</summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g != null && g.IsActiveAndEnabled)
            {
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) break;
            }
        }
        return true;
    }

    protected internal override void OnAttached()
    {
        if (GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => ApplyTint();

    protected internal override void OnDisable()
    {
        IsPointerInside = IsPointerDown = false;
        if (TargetGraphic != null && UseColorTint) TargetGraphic.Tint = Vector4.One;
    }

    public virtual void OnPointerEnter(PointerEventData e) { IsPointerInside = true; ApplyTint(); }
    public virtual void OnPointerExit(PointerEventData e) { IsPointerInside = false; ApplyTint(); }
    public virtual void OnPointerDown(PointerEventData e) { IsPointerDown = true; ApplyTint(); }
    public virtual void OnPointerUp(PointerEventData e) { IsPointerDown = false; ApplyTint(); }

    protected void ApplyTint()
    {
        if (TargetGraphic == null || !UseColorTint) return;
        TargetGraphic.Tint = !IsInteractable() ? DisabledColor
            : IsPointerDown ? PressedColor
            : IsPointerInside ? HighlightedColor
            : NormalColor;
    }
}

/// <summary>A plain button: raises <see cref="OnClick"/> on a click while interactable.</summary>
public class UiButton : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; private set; } = new();

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (IsActiveAndEnabled && IsInteractable()) OnClick.Invoke();
    }

    protected internal override void OnCloned(Component source) => OnClick = ((UiButton)source).OnClick.Copy();
}

/// <summary>An on/off switch: a click flips <see cref="IsOn"/>; <see cref="Graphic"/> (the
/// check mark) is shown only while on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    bool isOn;
    Graphic graphic;

    public UiEvent<bool> OnValueChanged { get; private set; } = new();

    public Graphic Graphic { get => graphic; set { graphic = value; ShowState(); } }

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            isOn = value;
            ShowState();
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value) { isOn = value; ShowState(); }

    void ShowState() { if (graphic != null) graphic.Enabled = isOn; }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (IsActiveAndEnabled && IsInteractable()) IsOn = !IsOn;
    }

    protected internal override void OnCloned(Component source) => OnValueChanged = ((Toggle)source).OnValueChanged.Copy();
}
