using System.Numerics;
using Engine;
using static Zarvo.Application.Prefabs.UiBlocks;

namespace Zarvo.Application.Entities;

/// <summary>The store page's template (pooled): eight cells in two rows of four, the first
/// row on top, left to right.</summary>
internal static class StoreElementsPageLayout
{
    public const string Folder = "Prefabs/UI/Store/";
    public const string Path = Folder + "store.page";
    public const int Columns = 4, Rows = 2;
    public const float Gap = 17f;
    public static readonly float Step = StoreElementLayout.Size + Gap;
    /// <summary>Width and height of a page.</summary>
    public static readonly Vector2 Size = new(Columns * StoreElementLayout.Size + (Columns - 1) * Gap, Rows * StoreElementLayout.Size + (Rows - 1) * Gap);

    public static GameObject Build()
    {
        var rt = EffectRoot("StoreElementsPage", Size);
        var page = rt.GameObject.AddComponent<StoreElementsPage>();
        var elements = new StoreElement[Columns * Rows];
        for (int i = 0; i < elements.Length; i++)
        {
            int col = i % Columns, row = i / Columns;
            var position = new Vector2((col - (Columns - 1) * 0.5f) * Step, ((Rows - 1) * 0.5f - row) * Step);
            elements[i] = StoreElementLayout.Build(rt.Transform, "Cell" + i, position);
        }
        page.storeElements = elements;
        page.disableOnStart = true;
        return rt.GameObject;
    }
}
