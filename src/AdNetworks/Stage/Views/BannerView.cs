using System.Numerics;
using Engine;
using Engine.UI;
using static AdStage.Widgets;

namespace AdStage;

/// <summary>
/// A banner along the bottom edge of the portrait column: the creative's icon, its headline
/// and advertiser, and a call to action. A press anywhere on it opens the advertiser's page
/// over the game (<see cref="LandingView"/>). <see cref="Replace"/> changes the creative in place.
/// </summary>
internal sealed class BannerView : AdView
{
    public const float Height = 170f;

    RectTransform content;

    public static BannerView Show(Creative creative, FormatProfile profile, string network)
    {
        var view = Open<BannerView>("Banner", creative, profile, network, fullScreen: false);
        return view;
    }

    protected override void Build()
    {
        var root = Root;
        root.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        root.Pivot = new Vector2(0.5f, 0f);
        root.OffsetMin = Vector2.Zero;
        root.OffsetMax = new Vector2(0, Height);
        Fill();
    }

    void Fill()
    {
        content = Stretch(Root.Transform, "Content");
        Paint(content, Paper, blocks: true);
        var press = content.GameObject.AddComponent<Press>();
        press.onClick = Click;
        var edge = Span(content.Transform, "Edge", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -6), Vector2.Zero);
        Paint(edge, creative.accent);
        var icon = At(content.Transform, "Icon", new Vector2(0, 0.5f), new Vector2(100, -3), new Vector2(132, 132));
        Paint(icon, creative.accent, ImageShape.RoundedRectangle, 28);
        art = Widgets.Art(At(icon.Transform, "Art", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(116, 116)), creative, ArtPlace.Icon);
        Label(content.Transform, "Headline", new Vector2(0, 0.5f), new Vector2(470, 22), new Vector2(580, 60), creative.headline, 42, Ink, bold: true, align: TextAlignment.Left);
        Label(content.Transform, "Advertiser", new Vector2(0, 0.5f), new Vector2(470, -32), new Vector2(580, 44), creative.advertiser + "  \u2605 " + creative.rating, 30, Grey, align: TextAlignment.Left);
        Button(content.Transform, "Action", new Vector2(1, 0.5f), new Vector2(-140, -3), new Vector2(230, 100), "PLAY", 40, creative.accent, Ink, Click);
        Badge(content.Transform, new Vector2(0, 1), new Vector2(34, -26), 30);
    }

    /// <summary>Shows another creative in the same place.</summary>
    public void Replace(Creative next)
    {
        creative = next;
        elapsed = 0f;
        if (content != null) Engine.GameObject.DestroyImmediate(content.GameObject);
        Fill();
    }

    public void SetVisible(bool visible) => GameObject.SetActive(visible);
    public bool Visible => GameObject.ActiveSelf;
}
