using HexPop.Runtime;

namespace HexPop.Hosting;

/// <summary>
/// The wall clock with the local date moved by whole days (<c>--date-offset</c>), to see the next day's
/// sign-in without waiting. Universal time stays true, so request signatures and the server's clock agree.
/// </summary>
public sealed class ShiftedLocalClock : IClock
{
    private readonly IClock inner;
    private readonly int days;

    public ShiftedLocalClock(IClock inner, int days)
    {
        this.inner = inner;
        this.days = days;
    }

    public DateTime UtcNow => inner.UtcNow;

    public DateTime Now => inner.Now.AddDays(days);
}
