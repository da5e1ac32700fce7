using System.Numerics;
using Engine;
using Engine.UI;
using static AdStage.Widgets;

namespace AdStage;

/// <summary>
/// The advertiser's page, opened over the game by a press on a banner: the creative's picture,
/// its name and rating and a way back to the game. There is no store to go to; the page says
/// where the advertised item is found in the game.
/// </summary>
internal sealed class LandingView : AdView
{
    public static LandingView Show(Creative creative, FormatProfile profile, string network)
        => Open<LandingView>("Landing", creative, profile, network, fullScreen: true);

    protected override void Build()
    {
        var root = Root;
        Paint(root, Paper, blocks: true);
        var picture = Span(root.Transform, "Picture", new Vector2(0, 0.56f), new Vector2(1, 1), Vector2.Zero, new Vector2(0, -150));
        art = Widgets.Art(picture, creative, ArtPlace.Backdrop);
        var bar = Span(root.Transform, "Bar", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -150), Vector2.Zero);
        Paint(bar, Ink);
        Button(bar.Transform, "Back", new Vector2(0, 0.5f), new Vector2(230, 0), new Vector2(400, 100), "\u2190  Back to game", 38, new Vector4(1, 1, 1, 0.12f), White, () => Close(byPlayer: true)).cancels = true;
        Label(bar.Transform, "Network", new Vector2(1, 0.5f), new Vector2(-200, 0), new Vector2(340, 50), network, 30, new Vector4(1, 1, 1, 0.6f), align: TextAlignment.Right);
        var icon = At(root.Transform, "Icon", new Vector2(0.5f, 0.56f), Vector2.Zero, new Vector2(240, 240));
        Paint(icon, creative.accent, ImageShape.RoundedRectangle, 54);
        Widgets.Art(At(icon.Transform, "Art", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(212, 212)), creative, ArtPlace.Icon);
        Label(root.Transform, "Headline", new Vector2(0.5f, 0.56f), new Vector2(0, -200), new Vector2(960, 90), creative.headline, 66, Ink, bold: true);
        Label(root.Transform, "Advertiser", new Vector2(0.5f, 0.56f), new Vector2(0, -275), new Vector2(900, 50), creative.advertiser, 38, Grey);
        Rating(root.Transform, new Vector2(0.5f, 0.56f), new Vector2(60, -345), 42, creative.rating, Ink);
        var body = Label(root.Transform, "Body", new Vector2(0.5f, 0.56f), new Vector2(0, -480), new Vector2(900, 150), creative.body, 40, Grey);
        body.Wrap = true;
        Button(root.Transform, "Action", new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(900, 160), "BACK TO THE GAME", 56, creative.accent, Ink, () => Close(byPlayer: true)).focusFirst = true;
    }
}
