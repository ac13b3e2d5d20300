/*
 * Makes a fresh random draw for each question, so earlier answers have no effect and Count has
 * nothing to keep.
 */
using HexPop.Runtime;

namespace Pelio;

/// <summary>Passes a question with a chance of <see cref="rate"/> percent.</summary>
internal sealed class EventWithRate : BaseEventPopManager
{
    public int rate;

    public EventWithRate(PopRule popRule, CoinRule coinRule, int rate)
        : base(popRule, coinRule)
    {
        this.rate = rate;
    }

    public override string? Judge()
    {
        var r = GameRandom.Extras.Range(0, 100);
        // r runs from 0 to 99: rate 0 refuses every draw, rate 100 none.
        return r < rate ? null : "block by rate " + PelioBase.Num(r) + " " + PelioBase.Num(rate);
    }

    public override void Count(CanShowResult result)
    {
    }
}
