/*
 * Boots the game, draws a poster ad into a bare UI area and measures the title that ends up on its
 * sign. The width check and the minimum font size work against each other, so a title can neither
 * overflow nor be shrunk without limit.
 */
using System.Numerics;
using AdStage;
using Engine;
using Engine.UI;
using Zarvo.Application.Ads;

namespace RhythmRoad.Tests.Services;

/// <summary>The picture the game draws for its own ads.</summary>
public class AdArtTests
{
    /// <summary>
    /// The titles run from 10 to 32 characters, covering both short and long text.
    /// </summary>
    [Theory]
    [InlineData("ODE TO JOY")]
    [InlineData("THE IRISH WASHERWOMAN")]
    [InlineData("IN THE HALL OF THE MOUNTAIN KING")]
    [InlineData("WHEN THE SAINTS GO MARCHING IN")]
    public void A_song_title_of_any_length_stays_on_the_poster_sign(string title)
    {
        using var app = new GameApp();
        app.Boot().RunUntilStarted();
        var area = UiSystem.CreateObject("Poster", null);
        area.SizeDelta = new Vector2(1080, 1240);
        var look = new AdArt.Look(new Vector4(0.1f, 0.05f, 0.2f, 1), new Vector4(1, 0.4f, 0.6f, 1), title, "NOW ON THE ROAD", "\u266B", true);
        AdArt.Draw(area, ArtPlace.Poster, look);

        // These names are looked up in the drawn hierarchy, so renaming an object there breaks the
        // test.
        var sign = area.GameObject.Transform.Find("Clip/Sign").GetComponent<RectTransform>();
        var text = sign.GameObject.Transform.Find("Title").GetComponent<Text>();
        // Comparing the whole string rules out fitting the title by cutting it.
        Assert.Equal(title, text.Value);
        Assert.True(text.Measure(title) <= sign.SizeDelta.X,
            $"'{title}' is {text.Measure(title):0} wide at size {text.FontSize:0.#} on a sign {sign.SizeDelta.X:0} wide");
        Assert.True(text.FontSize >= 30f, $"'{title}' drawn at {text.FontSize:0.#}, too small to read");
    }
}
