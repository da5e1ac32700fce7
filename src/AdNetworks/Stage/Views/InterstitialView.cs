/*
 * Runs a full-screen ad from opening to closing on the clock it inherits from AdView. Show goes
 * through Open, which fills in the creative and profile before calling Build, and Build lays out
 * the objects from back to front. After that, AdView.Update adds each frame's real time to elapsed
 * and calls Tick, which redraws the countdown and pulses the call to action. The close button's
 * handler checks that same elapsed time, so the label and the permission to close cannot drift
 * apart. A press on the picture or the call to action only raises clicked and leaves the view
 * open.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using static AdStage.Widgets;

namespace AdStage;

/// <summary>
/// A full-screen interstitial: the creative's picture over the upper two thirds, the
/// advertiser's card below it with the call to action, the "Ad" mark, and a close button
/// that counts down the profile's <see cref="FormatProfile.lengthSeconds"/> before it can be used.
/// </summary>
internal sealed class InterstitialView : AdView
{
    Text closeLabel;
    Image closeRing;
    Press closeButton;
    RectTransform cta;
    /// <summary>
    /// The number now on the close button. -1 matches no countdown value, so the first
    /// ShowCountdown writes the label; 0 means the cross is up.
    /// </summary>
    int shownSecond = -1;

    public static InterstitialView Show(Creative creative, FormatProfile profile, string network)
        => Open<InterstitialView>("Interstitial", creative, profile, network, fullScreen: true);

    /// <summary>
    /// A length of 0 or less makes this true from the start.
    /// </summary>
    public bool CanClose => elapsed >= profile.lengthSeconds;

    protected override void Build()
    {
        var root = Root;
        Paint(root, creative.backdrop, blocks: true);

        var artArea = Span(root.Transform, "Art", new Vector2(0, 0.34f), new Vector2(1, 1));
        // Only this poster goes into the art field, which AdView.Update animates; the icon's art
        // further down is not kept.
        art = Widgets.Art(artArea, creative, ArtPlace.Poster);
        var artPress = artArea.GameObject.AddComponent<Press>();
        artPress.onClick = Click;
        // Comes after the picture and before the badge and texts, so the bands tint the picture
        // but not the marks above it.
        Fade(root.Transform, creative.backdrop, 0.34f);

        Badge(root.Transform, new Vector2(0, 1), new Vector2(85, -80));
        Label(root.Transform, "Network", new Vector2(0, 1), new Vector2(330, -80), new Vector2(320, 50), network, 30, new Vector4(1, 1, 1, 0.8f), align: TextAlignment.Left);

        // The close button: a ring that empties as the countdown runs, then a cross.
        var close = At(root.Transform, "Close", new Vector2(1, 1), new Vector2(-95, -85), new Vector2(112, 112));
        var back = Paint(close, Scrim, ImageShape.Circle, blocks: true);
        var ring = Stretch(close.Transform, "Ring");
        closeRing = Paint(ring, new Vector4(1, 1, 1, 0.9f), ImageShape.Circle);
        closeRing.Type = ImageType.Filled;
        closeRing.FillMethod = FillMethod.Radial360;
        var hole = At(close.Transform, "Hole", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96));
        Paint(hole, new Vector4(0.05f, 0.05f, 0.08f, 0.92f), ImageShape.Circle);
        closeLabel = Write(Stretch(close.Transform, "Label"), "", 46, White, bold: true);
        closeButton = close.GameObject.AddComponent<Press>();
        closeButton.face = back;
        // The button takes presses during the countdown too, so the time check has to sit here; an
        // early press does nothing.
        closeButton.onClick = () => { if (CanClose) Close(byPlayer: true); };
        closeButton.cancels = true;

        var panel = Span(root.Transform, "Card", new Vector2(0, 0), new Vector2(1, 0.34f));
        var icon = At(panel.Transform, "Icon", new Vector2(0, 1), new Vector2(155, -105), new Vector2(170, 170));
        Paint(icon, creative.accent, ImageShape.RoundedRectangle, 36);
        var iconArt = At(icon.Transform, "Art", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 150));
        Widgets.Art(iconArt, creative, ArtPlace.Icon);
        Label(panel.Transform, "Advertiser", new Vector2(0, 1), new Vector2(640, -50), new Vector2(700, 44), creative.advertiser, 32, new Vector4(1, 1, 1, 0.7f), align: TextAlignment.Left);
        Label(panel.Transform, "Headline", new Vector2(0, 1), new Vector2(640, -108), new Vector2(700, 70), creative.headline, 56, White, bold: true, align: TextAlignment.Left);
        Rating(panel.Transform, new Vector2(0, 1), new Vector2(460, -170), 38, creative.rating, White);
        var body = Label(panel.Transform, "Body", new Vector2(0.5f, 1), new Vector2(0, -290), new Vector2(940, 120), creative.body, 40, new Vector4(1, 1, 1, 0.85f));
        body.Wrap = true;
        var button = Button(panel.Transform, "Action", new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(900, 150), creative.action, 58, creative.accent, Ink, Click);
        button.focusFirst = true;
        cta = button.GetComponent<RectTransform>();
        // Goes through the numbers the countdown will show before the first frame runs: a length
        // of 2.5 gives 3, 2, 1, 0.
        for (int s = (int)MathF.Ceiling(profile.lengthSeconds); s >= 0; s--) Number(s);
        Label(panel.Transform, "Footer", new Vector2(0.5f, 0), new Vector2(0, 38), new Vector2(1000, 40), "Sponsored \u2022 served by " + network, 26, new Vector4(1, 1, 1, 0.45f));
        // Needs closeLabel and closeRing, so it runs once they exist and gives the empty label its
        // first number.
        ShowCountdown();
    }

    /// <summary>Bands of the backdrop's colour that melt the picture into the card below it.</summary>
    internal static void Fade(Transform parent, Vector4 color, float edge)
    {
        // The bands share their bottom edge and are 110, 74 and 38 units high, so they overlap:
        // the lowest 38 units lie under all three, which together cover about 89% of the picture.
        float[] alpha = { 0.2f, 0.45f, 0.75f };
        for (int i = 0; i < alpha.Length; i++)
        {
            var band = Span(parent, "Fade" + i, new Vector2(0, edge), new Vector2(1, edge), new Vector2(0, 0), new Vector2(0, 110 - i * 36));
            Paint(band, new Vector4(color.X, color.Y, color.Z, alpha[i]));
        }
    }

    protected override void Tick(float dt)
    {
        ShowCountdown();
        // Swings the scale between 0.965 and 1.035, about once every 1.26 seconds.
        float pulse = 1f + 0.035f * MathF.Sin(elapsed * 5f);
        if (cta != null) cta.Transform.LocalScale = new Vector3(pulse, pulse, 1f);
    }

    void ShowCountdown()
    {
        float left = profile.lengthSeconds - elapsed;
        if (left > 0f)
        {
            // Rounds up, so 4.2 seconds left reads 5 and the number is at least 1 while time
            // remains. That keeps 0 free to mark the cross.
            int second = (int)MathF.Ceiling(left);
            if (second != shownSecond)
            {
                shownSecond = second;
                closeLabel.Value = Number(second);
            }
            // The ring shrinks every frame, while the label is touched only when the second
            // changes.
            closeRing.FillAmount = profile.lengthSeconds > 0f ? left / profile.lengthSeconds : 0f;
        }
        else if (shownSecond != 0)
        {
            // Makes this branch run once; the ring is filled again to frame the cross.
            shownSecond = 0;
            closeLabel.Value = "\u2715";
            closeRing.FillAmount = 1f;
        }
    }

    /// <summary>The close button as a press on it would use it.</summary>
    internal void PressClose() => closeButton.Click();
}
