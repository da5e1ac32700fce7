/*
 * Builds a new object tree for the loading overlay on each call and returns its root, with the
 * Loading component's background reference already filled in.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Entities;
using Zarvo.Application.Prefabs;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Screens;

/// <summary>The loading overlay's template: a dark veil that takes every press, a turning
/// arc in a ring and "LOADING".</summary>
internal static class LoadingLayout
{
    public const string Path = ScreensFolder + "screen.loading";

    public static GameObject Build()
    {
        var loading = ScreenRoot<Loading>("Loading", 90, 0.4f, 0.4f, out var go);
        var bg = Stretch(go.Transform, "Background");
        bg.GameObject.AddComponent<CanvasGroup>();
        // Being a raycast target is what lets the stretched veil catch presses; as a plain picture
        // it would only darken the view.
        Fill(bg.GameObject, new Vector4(0.02f, 0.01f, 0.06f, 0.8f)).RaycastTarget = true;
        BusyRing(bg.Transform, "Ring", new Vector2(0.5f, 0.52f), Vector2.Zero, 170, Accent, new Vector4(0.08f, 0.05f, 0.16f, 1f));
        Label(bg.Transform, "Text", new Vector2(0.5f, 0.44f), Vector2.Zero, new Vector2(700, 80), "LOADING", 52, White, bold: true);
        // The node shares its object with the CanvasGroup and is the parent of the ring and the
        // label, so acting on it affects the whole overlay.
        loading.background = bg.GameObject.AddComponent<UiNode>();
        return go;
    }
}
