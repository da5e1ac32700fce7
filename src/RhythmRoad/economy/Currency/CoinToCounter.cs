/*
 * Raises the coin events as a flight begins and as the coin reaches its icon.
 */
using System.Numerics;
using Engine;
using Zarvo.Entities;

namespace Zarvo.Application.Entities;

public class CoinToCounter : CurrencyToCounter
{
    public override void CurrencyToCounterStart() => Events.OnCoinToCounterStart();
    public override void CurrencyToCounterFinish() => Events.OnCoinToCounterFinish();
}
