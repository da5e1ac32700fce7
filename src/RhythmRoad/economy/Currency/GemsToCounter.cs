/*
 * Reports a gem's take-off and arrival through the gem events, leaving the flight to
 * CurrencyToCounter.
 */
using System.Numerics;
using Engine;
using Zarvo.Entities;

namespace Zarvo.Application.Entities;

public class GemsToCounter : CurrencyToCounter
{
    public override void CurrencyToCounterStart() => Events.OnGemsToCounterStart();
    public override void CurrencyToCounterFinish() => Events.OnGemsToCounterFinish();
}
