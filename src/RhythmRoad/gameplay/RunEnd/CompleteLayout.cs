using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Entities;
using Zarvo.Application.Prefabs;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Screens;

/// <summary>
/// The completion screen's template: a dim over the result screen (it takes the touches meant
/// for it) and a panel that pops in with "WELL DONE!", the song's title, the stars, the run's
/// coins and the collect button, with the video offers under it.
/// </summary>
internal static class CompleteLayout
{
    public const string Path = ScreensFolder + "screen.complete";
    public const int Order = 34;

    public static GameObject Build()
    {
        var complete = ScreenRoot<Complete>("Complete", Order, 0.3f, 0.3f, out var go);
        var dim = Stretch(go.Transform, "Dim");
        Fill(dim.GameObject, WithAlpha(Night, 0.82f)).RaycastTarget = true;

        var panel = Anchored(go.Transform, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0, 110), new Vector2(940, 1000));
        Box(panel.Transform, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(0, -14), new Vector2(940, 1000), Shadow, ImageShape.RoundedRectangle, 60);
        Box(panel.Transform, "Back", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(940, 1000), Panel, ImageShape.RoundedRectangle, 60);
        Box(panel.Transform, "Header", new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(880, 180), PanelLight, ImageShape.RoundedRectangle, 44);
        Label(panel.Transform, "Title", new Vector2(0.5f, 0.5f), new Vector2(0, 395), new Vector2(880, 150), "WELL DONE!", 110, Gold, bold: true, shadow: true);
        Label(panel.Transform, "Subtitle", new Vector2(0.5f, 0.5f), new Vector2(0, 270), new Vector2(880, 70), "YOUR FIRST RIDE", 44, new Vector4(1, 1, 1, 0.75f), bold: true);
        FinishLayout.SongTitle(complete, panel.Transform, new Vector2(0, 190), 840, 60);
        FinishLayout.Stars(complete, panel.Transform, new Vector2(0, 40));
        FinishLayout.Coins(complete, panel.Transform, new Vector2(0, -120));
        var collect = FinishLayout.Pill<ExtendedButton>(panel.Transform, "CollectButton", new Vector2(0, -320), new Vector2(600, 170), "COLLECT", Accent, FinishLayout.DarkText, 68);
        complete.collect = collect;
        // The video offers (not after a first ride) hang under the panel.
        FinishLayout.VideoButtons(complete, panel.Transform, new Vector2(0, -620));
        complete.animatedParent = panel.GameObject.AddComponent<UiNode>();
        return go;
    }
}
