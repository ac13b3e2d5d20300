/*
 * Spaces out offers by questions asked, using a countdown that Judge reads before Count moves it.
 */
namespace Pelio;

/// <summary>After a reward is offered, refuses the next <see cref="interval"/> questions.</summary>
internal sealed class EventWithInterval : BaseEventPopManager
{
    public int interval;
    public int coolDown;

    public EventWithInterval(PopRule popRule, CoinRule coinRule, int interval)
        : base(popRule, coinRule)
    {
        this.interval = interval;
    }

    public override string? Judge() => coolDown == 0 ? null : "block by interval " + PelioBase.Num(coolDown);

    public override void Count(CanShowResult result)
    {
        if (result.canShow)
        {
            // With interval 2, the next two questions are refused as this falls to 1, then 0; the
            // third passes Judge.
            coolDown = interval;
        }
        else if (coolDown > 0)
        {
            coolDown--;
        }
    }
}
