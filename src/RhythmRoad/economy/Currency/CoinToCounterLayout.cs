/*
 * Builds the coin that Currency sends flying, and wires in the flash node that CurrencyToCounter
 * hides at take-off and creates on arrival.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Entities;
using Zarvo.Application.Prefabs;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;

namespace Zarvo.Application.Entities;

/// <summary>The flying coin's template (pooled): a gold disc with a flash behind it that is
/// off at start.</summary>
internal static class CoinToCounterLayout
{
    public const string Path = EffectsFolder + "coin.to_counter";

    public static GameObject Build()
    {
        var rt = EffectRoot("CoinToCounter", new Vector2(70, 70));
        var image = rt.GameObject.AddComponent<Image>();
        image.Shape = ImageShape.Circle;
        image.Color = CoinGold;
        // The coin crosses the screen in flight, so it must not catch clicks meant for what lies
        // beneath it.
        image.RaycastTarget = false;
        var bang = Box(rt.Transform, "Bang", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140, 140), new Vector4(1f, 0.9f, 0.5f, 0.5f), ImageShape.Circle);
        var bangNode = bang.GameObject.AddComponent<UiNode>();
        bangNode.disableOnStart = true;
        var coin = rt.GameObject.AddComponent<CoinToCounter>();
        // CurrencyToCounter null-checks this node: left unset, the coin would still fly and raise
        // its events, but without a burst.
        coin.bangParticle = bangNode;
        coin.disableOnStart = true;
        return rt.GameObject;
    }
}
