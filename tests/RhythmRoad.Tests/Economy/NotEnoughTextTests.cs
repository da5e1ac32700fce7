using Engine;
using Zarvo.Application.Entities;
using Zarvo.Application.Screens;
using Zarvo.Managers;
using AppState = Zarvo.Application.Managers.StatesManager.State;

namespace RhythmRoad.Tests.Economy;

/// <summary>The floating refusal text of the store, used again and again from its pool.</summary>
public class NotEnoughTextTests
{
    static List<NotEnoughTextEffect> Shown() => PoolsManager.GetPoolActiveElements<NotEnoughTextEffect>();

    [Fact]
    public void Every_use_starts_opaque_at_the_origin_rises_50_fades_and_returns()
    {
        using var f = new StoreFixture(coins: 0);
        f.Open();
        NotEnoughTextEffect first = null;
        for (int use = 0; use < 4; use++)
        {
            Zarvo.Application.Events.OnDeniedCoinsPurchase();             // a refused purchase in the store
            var effect = Assert.Single(Shown());
            first ??= effect;
            Assert.Same(first, effect);                                     // the same pooled text, used again
            var text = effect.notEnoughText;
            Assert.Equal(Store.NotEnoughText, text.GetValue());
            Assert.Equal(0f, text.Transform.LocalPosition.Y);
            Assert.Equal(1f, text.GetFade());
            Assert.Equal(f.Store.notEnouhgTextSpawnPosition.LocalPosition, effect.Transform.LocalPosition);

            f.App.Host.RunFor(0.25);                                        // rising, starting to fade
            Assert.InRange(text.Transform.LocalPosition.Y, 10f, 49f);
            Assert.InRange(text.GetFade(), 0.5f, 0.99f);
            var shadow = effect.GetComponentInChildren<TextShadow>(true);
            Assert.Equal(text.Transform.LocalPosition + shadow.offset, shadow.shadow.Transform.LocalPosition);   // the shadow rises with it

            f.App.Host.RunFor(0.35);
            Assert.Empty(Shown());
            Assert.False(effect.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void A_state_change_takes_every_floating_text_away_at_once()
    {
        using var f = new StoreFixture(coins: 0);
        f.Open();
        Zarvo.Application.Events.OnDeniedCoinsPurchase();
        f.App.Step(5);
        Zarvo.Application.Events.OnDeniedCoinsPurchase();
        Assert.Equal(2, Shown().Count);
        Zarvo.Application.Managers.StatesManager.ChangeState(AppState.Menu);
        Assert.Empty(Shown());
        // Outside the store a refusal floats nothing (the song list has its own feedback).
        f.App.Host.RunFor(0.5);
        Zarvo.Application.Events.OnDeniedCoinsPurchase();
        Assert.Empty(Shown());
    }
}
