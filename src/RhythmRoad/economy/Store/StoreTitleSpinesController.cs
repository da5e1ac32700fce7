using Zarvo.Application.Managers;
using Zarvo.Entities;
using Rarity = Zarvo.Application.Managers.ItemsManager.CarData.Rarity;

namespace Zarvo.Application.Entities;

/// <summary>
/// The decorations of the store's two titles: one looping keyframe animation per rarity at the
/// top title (the bike on show) and at the bottom title (the page), and the sheen of the
/// rarity line. On either title change the bottom ones and the line stop at once, the top
/// rarity's animation starts, and 1.3 s later the bottom rarity's animation and the line start
/// again. The titles' animations play in their rarity's colour, the line's sheen in white.
/// </summary>
public class StoreTitleSpinesController : Node
{
    public const string IdleAnimation = "Idle";
    public const string TitleTweenName = "store.titles";
    public const float BottomDelay = 1.3f;

    /// <summary>By rarity.</summary>
    public Spine[] topSpines = [];
    /// <summary>By rarity.</summary>
    public Spine[] downSpines = [];
    public Spine lineSpine;
    public Rarity topRatity;
    public Rarity downRatity;

    Action startBottom;

    protected override void Awake()
    {
        base.Awake();
        startBottom = StartBottom;
    }

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.StoreTopTitleChanged += OnStoreTopTitleChanged;
        on.StoreDownTitleChanged += OnStoreDownTitleChanged;
    }

    void OnStoreTopTitleChanged(Rarity rarity)
    {
        topRatity = rarity;
        TitleChanged();
    }

    void OnStoreDownTitleChanged(Rarity rarity)
    {
        downRatity = rarity;
        TitleChanged();
    }

    void TitleChanged()
    {
        ResetAll(downSpines);
        Reset(lineSpine);
        StopTween(TitleTweenName, false);
        ResetAll(topSpines);
        Start(topSpines, topRatity);
        Sequence(Delay(BottomDelay), Finish(startBottom ??= StartBottom), Name(TitleTweenName));
    }

    void StartBottom()
    {
        ResetAll(downSpines);
        Start(downSpines, downRatity);
        if (lineSpine == null) return;
        Reset(lineSpine);
        lineSpine.StartAnimation(0, IdleAnimation, true, null);
    }

    /// <summary>The animation playing for <paramref name="rarity"/> in <paramref name="spines"/>, or null.</summary>
    public static Spine Playing(Spine[] spines, Rarity rarity)
    {
        int i = (int)rarity;
        if (i < 0 || i >= spines.Length || spines[i]?.skeleton is not { } s) return null;
        return s.CurrentAnimation(0) == IdleAnimation ? spines[i] : null;
    }

    static void Start(Spine[] spines, Rarity rarity)
    {
        int i = (int)rarity;
        if (i < 0 || i >= spines.Length || spines[i] == null) return;
        spines[i].skeleton?.SetColor(ItemsManager.GetRarityColor(rarity));
        spines[i].StartAnimation(0, IdleAnimation, true, null);
    }

    static void ResetAll(Spine[] spines)
    {
        for (int i = 0; i < spines.Length; i++) Reset(spines[i]);
    }

    static void Reset(Spine spine)
    {
        if (spine == null) return;
        spine.StopAnimations();
        spine.Reset();
    }
}
