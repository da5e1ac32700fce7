/*
 * Builds the root that NotEnoughTextEffect places at its start position, and the child label that
 * it raises and fades.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Entities;
using Zarvo.Application.Prefabs;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Entities;

/// <summary>The refusal text's template (pooled): a red label with a shadow.</summary>
internal static class NotEnoughTextEffectLayout
{
    public const string Path = EffectsFolder + "text.not_enough";

    public static GameObject Build()
    {
        var rt = EffectRoot("NotEnoughTextEffect", new Vector2(760, 90));
        // Centred with no offset, which matches the zero local position OnCreate restores;
        // StartMove writes the text on each use.
        var label = Label(rt.Transform, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 90), "", 54, new Vector4(1f, 0.42f, 0.38f, 1f), bold: true, shadow: true);
        var effect = rt.GameObject.AddComponent<NotEnoughTextEffect>();
        // Without this reference StartMove returns early, and the step that ends the effect is
        // never queued.
        effect.notEnoughText = label.AddComponent<Zarvo.Entities.Text>();
        effect.disableOnStart = true;
        return rt.GameObject;
    }
}
