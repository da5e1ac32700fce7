/*
 * Checks how a text component fills numbered placeholders from an int array or a string array,
 * reading the result from the component and from the engine label on the same game object.
 */
using Engine;

namespace RhythmRoad.Tests.Core;

public class TextTests : CoreTest
{
    [Theory]
    [InlineData("{0}%", new[] { 7 }, "7%")]
    [InlineData("{0}/{1}", new[] { 7 }, "7/{1}")]
    [InlineData("{0} and {0}", new[] { -3 }, "-3 and -3")]
    [InlineData("{1}{0}", new[] { 1, 2, 3 }, "21")]
    public void SetData_fills_the_numbered_placeholders(string template, int[] values, string shown)
    {
        var go = new GameObject("text");
        var label = go.AddComponent<Engine.UI.Text>();
        var text = go.AddComponent<Zarvo.Entities.Text>();
        text.SetText(template);
        Assert.Equal(template, label.Value);
        text.SetData(values);
        Assert.Equal(shown, text.GetValue());
        Assert.Equal(template, text.GetText());
        // Blanks the label so that the last check passes only if the string overload writes it
        // again.
        label.Value = "";
        text.SetData(values.Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray());
        Assert.Equal(shown, label.Value);
    }
}
