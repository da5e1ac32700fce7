using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Managers;
using Zarvo.Entities;
using Zarvo.Managers;

namespace Zarvo.Application.Entities;

/// <summary>
/// The store's pages side by side in a horizontal scroll view, with a dot per page and the
/// rarity line in the colour of the page's rarity. While it is not dragged the view glides to
/// the current page (a linear step of 15 × the frame time towards it every frame); a drag
/// that ends more than 0.001 of the scroll range past the current page turns to the next page,
/// more than 0.001 before it to the previous one (never past the ends), otherwise the view
/// glides back.
/// </summary>
/// <remarks>Page k (1-based) of width w in a view of width W sits at
/// x = W·k − (m − 10)·(k − 1) − W / 2 from the content's left edge, with m = (W − w) / 2; the
/// content is then m + x + w / 2 wide, so each page centres in the view when the scroll
/// position is (k − 1) / (pages − 1). W is the width of the view in the store's units: the
/// screen width scaled to the store's 1920-unit-high portrait frame.</remarks>
public class PagesScroll : Node, IBeginDragHandler, IEndDragHandler
{
    public const float Glide = 15f;
    public const float TurnThreshold = 0.001f;
    public const float LineColorTime = 0.15f;

    public ScrollRect scrollRect;
    public RectTransform content;
    public RarityPanel rarityPanel;
    /// <summary>The line in the colour of the page's rarity.</summary>
    public Node rarityLine;
    public Transform pointsParent;
    public readonly List<StoreElementsPage> pages = new(3);
    public readonly List<PagePoint> pagePoints = new(3);
    public int currentPage;
    /// <summary>Screen pixels per store unit.</summary>
    public float screenScaleFactor;
    /// <summary>The width of the view in store units (W).</summary>
    public float screenWidth;
    public bool isDragging;

    /// <summary>The x of page <paramref name="k"/> (1-based) of width <paramref name="w"/> in a
    /// view of width <paramref name="W"/>.</summary>
    public static float PageX(float W, float w, int k)
    {
        float m = (W - w) / 2f;
        return W * k - (m - 10f) * (k - 1) - W / 2f;
    }

    /// <summary>The content's width once the page at <paramref name="x"/> is the last.</summary>
    public static float ContentWidth(float W, float w, float x) => (W - w) / 2f + x + w / 2f;

    /// <summary>The scroll position that shows the current page.</summary>
    public float Target => pages.Count > 1 ? currentPage / (float)(pages.Count - 1) : 0f;

    public float Position
    {
        get => scrollRect != null ? scrollRect.HorizontalNormalizedPosition : 0f;
        set { if (scrollRect != null) scrollRect.HorizontalNormalizedPosition = value; }
    }

    protected override void Update()
    {
        base.Update();
        if (isDragging || pages.Count < 2 || scrollRect == null) return;
        float position = Position, target = Target;
        if (position == target) return;
        float step = System.Math.Min(1f, Glide * Time.DeltaTime);
        Position = position + (target - position) * step;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        isDragging = true;
        scrollRect?.StopMovement();
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!isDragging) return;
        isDragging = false;
        EndDrag(Position);
    }

    /// <summary>The end of a drag at scroll position <paramref name="position"/>: the next or
    /// previous page when it lies more than the threshold past the current one.</summary>
    public void EndDrag(float position)
    {
        scrollRect?.StopMovement();
        float target = Target;
        if (position > target + TurnThreshold && currentPage < pages.Count - 1) SetPage(currentPage + 1, true);
        else if (position < target - TurnThreshold && currentPage > 0) SetPage(currentPage - 1, true);
    }

    /// <summary>Back to the pools: every page and dot.</summary>
    public void Clear()
    {
        for (int i = pages.Count - 1; i >= 0; i--) pages[i].Destroy();
        pages.Clear();
        for (int i = pagePoints.Count - 1; i >= 0; i--) pagePoints[i].Destroy();
        pagePoints.Clear();
        if (content != null) content.SizeDelta = new Vector2(0f, content.SizeDelta.Y);
    }

    /// <summary>Rebuilds the pages from the pools, eight cells each, with the viewed cell highlighted.</summary>
    public void Build(int viewedCell)
    {
        Clear();
        MeasureView();
        int perPage = ItemsManager.cellsCountOnPage, cells = ItemsManager.GetBikeCells().Count;
        for (int first = 0; first < cells; first += perPage)
        {
            var page = PoolsManager.CreateElement<StoreElementsPage>();
            page.SetParent(content.Transform, false);
            page.SetInfo(first, viewedCell);
            AddPage(page);
            var point = PoolsManager.CreateElement<PagePoint>();
            point.SetParent(pointsParent, false);
            pagePoints.Add(point);
        }
        LayOutPoints();
        if (currentPage >= pages.Count) currentPage = System.Math.Max(0, pages.Count - 1);
        MarkPoint();
    }

    void MeasureView()
    {
        var view = scrollRect?.Viewport;
        screenWidth = view != null ? view.Rect.Width : 0f;
        screenScaleFactor = view != null && screenWidth > 0f ? view.ScreenRect.Width / screenWidth : 1f;
    }

    /// <summary>Places <paramref name="page"/> after the others and widens the content to it.</summary>
    public void AddPage(StoreElementsPage page)
    {
        pages.Add(page);
        var rt = page.GetComponent<RectTransform>();
        float w = rt.SizeDelta.X;
        float x = PageX(screenWidth, w, pages.Count);
        rt.SetAnchors(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f));
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = new Vector2(x, 0f);
        if (content != null) content.SizeDelta = new Vector2(ContentWidth(screenWidth, w, x), content.SizeDelta.Y);
    }

    void LayOutPoints()
    {
        const float spacing = 56f;
        for (int i = 0; i < pagePoints.Count; i++)
        {
            var rt = pagePoints[i].GetComponent<RectTransform>();
            rt.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
            rt.AnchoredPosition = new Vector2((i - (pagePoints.Count - 1) * 0.5f) * spacing, 0f);
        }
    }

    void MarkPoint()
    {
        for (int i = 0; i < pagePoints.Count; i++) pagePoints[i].SetChecked(i == currentPage);
    }

    /// <summary>Shows <paramref name="page"/>: its dot, the rarity of the page on the rarity
    /// panel (raising <c>StoreDownTitleChanged</c>); animated, <c>StorePageScrolled</c> and the
    /// line's colour tweened in 0.15 s (ease in-sine) while the view glides; otherwise the colour
    /// set and the view at the page at once.</summary>
    public void SetPage(int page, bool animated)
    {
        currentPage = System.Math.Clamp(page, 0, System.Math.Max(0, pages.Count - 1));
        MarkPoint();
        var rarity = ItemsManager.GetPageRarity(currentPage);
        rarityPanel?.SetRarity(rarity, animated);
        Events.OnStoreDownTitleChanged(rarity);
        var color = ItemsManager.GetRarityColor(rarity);
        if (animated)
        {
            Events.OnStorePageScrolled();
            if (rarityLine == null) return;
            rarityLine.StopTweens(true, false);
            rarityLine.Sequence(rarityLine.Color(LineColorTime, color).Eased(Ease.InSine));
            return;
        }
        if (rarityLine != null)
        {
            rarityLine.StopTweens(true, false);
            rarityLine.SetColor(color);
        }
        Position = Target;
    }
}
