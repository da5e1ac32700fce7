using Engine;
using Zarvo.Application.Entities;
using Zarvo.Application.Screens;

namespace Zarvo.Application.Prefabs;

/// <summary>Registers the code-built templates of the currency: the coin counter screen and
/// its pooled effects, the flying coin and the refusal text (each built by the layout beside
/// its class, see <see cref="UiBlocks"/>).</summary>
public static class CurrencyPrefabs
{
    public static void Register()
    {
        Templates.Register(CurrencyLayout.Path, CurrencyLayout.Build);
        Templates.Register(CoinToCounterLayout.Path, CoinToCounterLayout.Build);
        Templates.Register(NotEnoughTextEffectLayout.Path, NotEnoughTextEffectLayout.Build);
    }
}
