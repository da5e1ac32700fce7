using System.Numerics;
using Engine;
using Engine.UI;
using static AdStage.Widgets;

namespace AdStage;

/// <summary>
/// A square ad: a card with the creative's picture, headline and call to action, placed at a
/// point of the screen (kept whole on screen), with a close cross that can be used after the
/// profile's <see cref="FormatProfile.lengthSeconds"/>.
/// </summary>
internal sealed class SquareView : AdView
{
    public static readonly Vector2 Size = new(900, 760);

    Press closeButton;
    Text closeLabel;
    int shownSecond = -1;

    /// <summary>Opens the card with its centre at (<paramref name="x"/>, <paramref name="y"/>)
    /// tenths of the screen's width from the centre of the screen (y up), moved in as far as
    /// needed to stay on screen.</summary>
    public static SquareView Show(Creative creative, FormatProfile profile, string network, float x, float y)
    {
        var view = Open<SquareView>("Square", creative, profile, network, fullScreen: false);
        var rt = view.Root;
        rt.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = Size;
        float unit = Stage.Reference.X / 10f;
        float maxX = (Stage.Reference.X - Size.X) / 2f, maxY = (Stage.Reference.Y - Size.Y) / 2f;
        rt.AnchoredPosition = new Vector2(System.Math.Clamp(x * unit, -maxX, maxX), System.Math.Clamp(y * unit, -maxY, maxY));
        return view;
    }

    public bool CanClose => elapsed >= profile.lengthSeconds;

    protected override void Build()
    {
        var root = Root;
        var shadow = At(root.Transform, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(0, -12), Size);
        Paint(shadow, new Vector4(0, 0, 0, 0.35f), ImageShape.RoundedRectangle, 44);
        var card = Stretch(root.Transform, "Card");
        Paint(card, Paper, ImageShape.RoundedRectangle, 44, blocks: true);
        var picture = Span(card.Transform, "Picture", new Vector2(0, 0.45f), new Vector2(1, 1), new Vector2(22, 0), new Vector2(-22, -22));
        art = Widgets.Art(picture, creative, ArtPlace.Card);
        picture.GameObject.AddComponent<Press>().onClick = Click;
        Badge(card.Transform, new Vector2(0, 1), new Vector2(70, -60), 44);
        Label(card.Transform, "Headline", new Vector2(0.5f, 0), new Vector2(0, 290), new Vector2(820, 70), creative.headline, 52, Ink, bold: true);
        Label(card.Transform, "Body", new Vector2(0.5f, 0), new Vector2(0, 222), new Vector2(820, 50), creative.advertiser + "  \u2605 " + creative.rating, 34, Grey);
        Button(card.Transform, "Action", new Vector2(0.5f, 0), new Vector2(0, 105), new Vector2(620, 120), creative.action, 48, creative.accent, Ink, Click);
        closeButton = Button(card.Transform, "Close", new Vector2(1, 1), new Vector2(-62, -62), new Vector2(84, 84), "", 40, Scrim, White, () => { if (CanClose) Close(byPlayer: true); });
        closeButton.cancels = true;
        closeLabel = Write(Stretch(closeButton.Transform, "Label"), "", 38, White, bold: true);
        for (int s = (int)MathF.Ceiling(profile.lengthSeconds); s >= 0; s--) Number(s);
        Tick(0f);
    }

    protected override void Tick(float dt)
    {
        float left = profile.lengthSeconds - elapsed;
        int second = left > 0f ? (int)MathF.Ceiling(left) : 0;
        if (second == shownSecond) return;
        shownSecond = second;
        closeLabel.Value = second > 0 ? Number(second) : "\u2715";
    }

    internal void PressClose() => closeButton.Click();
}
