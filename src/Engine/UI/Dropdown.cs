using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A drop-down list: shows the chosen option in <see cref="CaptionText"/>; a click opens the
/// list of <see cref="Options"/> on a canvas of its own above everything else (with a
/// full-screen blocker behind it that closes the list on a click elsewhere); choosing an
/// entry sets <see cref="Value"/> and raises <see cref="OnValueChanged"/> when it changed.
/// The list opens below the drop-down, or above it when there is no room below, and
/// scrolls when it is taller than <see cref="ListMaxHeight"/>.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    int value;
    GameObject listRoot;

    public List<string> Options { get; private set; } = new();
    public Text CaptionText { get; set; }
    public UiEvent<int> OnValueChanged { get; private set; } = new();

    public float ItemHeight { get; set; } = 80f;
    public float ListMaxHeight { get; set; } = 480f;
    public float ItemFontSize { get; set; } = 36f;
    public Vector4 ListColor { get; set; } = new(0.16f, 0.17f, 0.2f, 1f);
    public Vector4 ItemColor { get; set; } = new(0.22f, 0.23f, 0.27f, 1f);
    public Vector4 SelectedItemColor { get; set; } = new(0.3f, 0.45f, 0.85f, 1f);
    public Vector4 ItemTextColor { get; set; } = Vector4.One;

    public bool IsExpanded => listRoot != null && !listRoot.IsDestroyed;
    /// <summary>The open list's canvas object (null while closed).</summary>
    public GameObject ListObject => IsExpanded ? listRoot : null;

    public int Value
    {
        get => value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    void Set(int v, bool notify)
    {
        v = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        bool changed = v != value;
        value = v;
        RefreshShownValue();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    public void AddOptions(IEnumerable<string> options) { Options.AddRange(options); RefreshShownValue(); }
    public void ClearOptions() { Options.Clear(); value = 0; RefreshShownValue(); }

    public void RefreshShownValue()
    {
        if (CaptionText != null) CaptionText.Value = Options.Count > 0 && value < Options.Count ? Options[value] : "";
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    protected internal override void OnDisable() { base.OnDisable(); Hide(); }

    protected internal override void OnCloned(Component source)
    {
        OnValueChanged = ((Dropdown)source).OnValueChanged.Copy();
        Options = new List<string>(Options);
        listRoot = null;
    }

    /// <summary>Opens the list.</summary>
    public void Show()
    {
        if (IsExpanded || Options.Count == 0) return;
        var own = GetComponent<RectTransform>();
        var root = own.RootCanvas;
        var canvas = UiSystem.CreateCanvas("Dropdown List", 30000);
        if (root != null)
        {
            canvas.ReferenceResolution = root.ReferenceResolution;
            canvas.MatchWidthOrHeight = root.MatchWidthOrHeight;
            canvas.Letterbox = root.Letterbox;
            canvas.LetterboxColor = root.LetterboxColor;
        }
        listRoot = canvas.GameObject;

        var blocker = UiSystem.CreateObject("Blocker", canvas.Transform);
        blocker.StretchToParent();
        blocker.GameObject.AddComponent<Image>().Color = Vector4.Zero;
        blocker.GameObject.AddComponent<DropdownCloser>().owner = this;

        var r = own.CanvasRect;
        float total = Options.Count * ItemHeight;
        float height = MathF.Min(total, ListMaxHeight);
        bool below = r.Y - height >= 0 || r.YMax + height > canvas.CanvasSize.Y;

        var list = UiSystem.CreateObject("List", canvas.Transform);
        list.SetAnchors(Vector2.Zero, Vector2.Zero);
        list.Pivot = below ? new Vector2(0, 1) : Vector2.Zero;
        list.SizeDelta = new Vector2(r.Width, height);
        list.AnchoredPosition = new Vector2(r.X, below ? r.Y : r.YMax);
        var bg = list.GameObject.AddComponent<Image>();
        bg.Color = ListColor;
        list.GameObject.AddComponent<RectMask2D>();
        var scroll = list.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovement.Clamped;

        var content = UiSystem.CreateObject("Content", list.Transform);
        content.AnchorMin = new Vector2(0, 1); content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, total);
        scroll.Content = content;

        for (int i = 0; i < Options.Count; i++)
        {
            var item = UiSystem.CreateObject("Item " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), content.Transform);
            item.AnchorMin = new Vector2(0, 1); item.AnchorMax = new Vector2(1, 1);
            item.Pivot = new Vector2(0.5f, 1);
            item.SizeDelta = new Vector2(0, ItemHeight - 2);
            item.AnchoredPosition = new Vector2(0, -i * ItemHeight);
            var img = item.GameObject.AddComponent<Image>();
            img.Color = i == value ? SelectedItemColor : ItemColor;
            var btn = item.GameObject.AddComponent<DropdownItem>();
            btn.owner = this; btn.index = i;

            var label = UiSystem.CreateObject("Label", item.Transform);
            label.StretchToParent();
            label.OffsetMin = new Vector2(20, 0);
            label.OffsetMax = new Vector2(-20, 0);
            var t = label.GameObject.AddComponent<Text>();
            t.Value = Options[i];
            t.FontSize = ItemFontSize;
            t.Alignment = TextAlignment.Left;
            t.Wrap = false;
            t.Color = ItemTextColor;
        }
        // Start scrolled so that the chosen entry is visible.
        if (total > height) scroll.VerticalNormalizedPosition = 1f - Math.Clamp((value * ItemHeight) / (total - height), 0f, 1f);
    }

    /// <summary>Closes the list (it is destroyed at the end of the frame).</summary>
    public void Hide()
    {
        if (listRoot == null) return;
        if (!listRoot.IsDestroyed)
        {
            listRoot.SetActive(false);
            GameObject.Destroy(listRoot);
        }
        listRoot = null;
    }

    internal void Choose(int index)
    {
        Hide();
        Value = index;
    }
}

/// <summary>An entry of an open drop-down list.</summary>
internal sealed class DropdownItem : Behaviour, IPointerClickHandler
{
    internal Dropdown owner;
    internal int index;
    public void OnPointerClick(PointerEventData e) => owner?.Choose(index);
}

/// <summary>The full-screen layer behind an open drop-down list: a click on it closes the list.</summary>
internal sealed class DropdownCloser : Behaviour, IPointerClickHandler
{
    internal Dropdown owner;
    public void OnPointerClick(PointerEventData e) => owner?.Hide();
}
