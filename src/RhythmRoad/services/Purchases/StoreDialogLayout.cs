/*
 * Builds the purchase dialog's object tree in code and hands back its root; ServicesPrefabs
 * registers the builder under the path constant. The builder wires the labels and the two answer
 * buttons into the StoreDialog component, which fills the texts on each purchase request and
 * passes the answer to the store. Nothing here reads product data, so the layout holds only fixed
 * texts, sizes and colours.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Entities;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Screens;

/// <summary>The purchase dialog's template: a light sheet over the dimmed game with the store's
/// name, the product, its description and price, and the two answers.</summary>
internal static class StoreDialogLayout
{
    public const string Path = ScreensFolder + "popup.store";

    const float Width = 900, Height = 1040;
    static readonly Vector4 Sheet = new(0.97f, 0.96f, 1f, 1f);
    static readonly Vector4 Ink = new(0.13f, 0.09f, 0.24f, 1f);
    static readonly Vector4 Soft = new(0.36f, 0.32f, 0.48f, 1f);

    public static GameObject Build()
    {
        var dialog = ScreenRoot<StoreDialog>("StoreDialog", 92, 0.15f, 0.12f, out var go);
        var panel = DimmedPanel(go.Transform, new Vector2(Width, Height), Sheet, 0.55f, 48);
        dialog.panel = panel.GameObject.AddComponent<UiNode>();

        // Offsets from this anchor run down from the sheet's top edge, so a more negative y sits
        // lower; moving one row means checking its neighbours.
        var top = new Vector2(0.5f, 1f);
        var store = Anchored(panel.Transform, "Store", top, new Vector2(0, -80), new Vector2(780, 70));
        Box(store.Transform, "Badge", new Vector2(0f, 0.5f), new Vector2(30, 0), new Vector2(56, 56), Accent, ImageShape.RoundedRectangle, 16);
        Label(store.Transform, "BadgeMark", new Vector2(0f, 0.5f), new Vector2(30, 0), new Vector2(56, 56), "\u266B", 38, White, bold: true);
        var storeName = Label(store.Transform, "Name", new Vector2(0f, 0.5f), new Vector2(400, 0), new Vector2(660, 60), "RHYTHMROAD STORE", 34, Soft, bold: true)
            .GetComponent<Engine.UI.Text>();
        storeName.Alignment = TextAlignment.Left;
        Box(panel.Transform, "Rule", top, new Vector2(0, -140), new Vector2(780, 4), new Vector4(0.85f, 0.83f, 0.92f, 1f));

        // Starts empty because StoreDialog.OnRequest sets it. That method skips null fields, so a
        // label left unassigned here would stay blank without an error.
        dialog.title = Label(panel.Transform, "Title", top, new Vector2(0, -240), new Vector2(780, 110), "", 76, Ink, bold: true)
            .AddComponent<Zarvo.Entities.Text>();
        // The object carries two text components: the engine's, which takes the line spacing, and
        // the Zarvo one, which StoreDialog writes through.
        var description = Label(panel.Transform, "Description", top, new Vector2(0, -410), new Vector2(760, 200), "", 38, Soft);
        description.GetComponent<Engine.UI.Text>().LineSpacing = 1.1f;
        dialog.description = description.AddComponent<Zarvo.Entities.Text>();

        Box(panel.Transform, "PriceBack", top, new Vector2(0, -590), new Vector2(420, 120), new Vector4(0.91f, 0.89f, 0.97f, 1f), ImageShape.RoundedRectangle, 30);
        dialog.price = Label(panel.Transform, "Price", top, new Vector2(0, -590), new Vector2(400, 110), "", 72, Ink, bold: true)
            .AddComponent<Zarvo.Entities.Text>();

        // StoreDialog exposes these inherited fields as confirmButton and cancelButton, so yes
        // means buy.
        dialog.yesButton = PillButton<ExtendedButton>(panel.Transform, "ConfirmButton", top, new Vector2(0, -750), new Vector2(760, 130),
            "CONFIRM", Accent, new Vector4(0.16f, 0.07f, 0.02f, 1f), 54);
        dialog.noButton = PillButton<ExtendedButton>(panel.Transform, "CancelButton", top, new Vector2(0, -895), new Vector2(760, 110),
            "CANCEL", new Vector4(0.86f, 0.84f, 0.93f, 1f), Ink, 44);
        // Anchored to the sheet's bottom edge with a negative offset, the note falls below the
        // sheet, hence white text over the dimmed game.
        dialog.note = Label(panel.Transform, "Note", new Vector2(0.5f, 0f), new Vector2(0, -60), new Vector2(900, 60), "", 32, new Vector4(1, 1, 1, 0.8f), bold: true)
            .AddComponent<Zarvo.Entities.Text>();
        return go;
    }
}
