using System.Runtime.CompilerServices;

namespace HexPop.Framework.Bus;

/// <summary>
/// The two-number payload of a message sent at every payout (change, then total), made once: its numbers
/// are boxed once and overwritten for each send, so a send costs no garbage. Listeners read the numbers
/// during the call; one that keeps them copies the numbers, not the array or its boxes. A send made from
/// inside a listener of the same payload gets a fresh one, so the listeners still running read their own.
/// </summary>
public sealed class ReusedPayload
{
    private readonly object[] _args = [0d, 0d];
    private int _sending;

    public void Send(SendType type, double first, double second)
    {
        if (_sending > 0)
        {
            Bus.Send.SendMsg(type, new object[] { first, second });
            return;
        }

        // The boxes belong to this payload alone; writing into them is what keeps the send free.
        Unsafe.Unbox<double>(_args[0]) = first;
        Unsafe.Unbox<double>(_args[1]) = second;
        _sending++;
        try
        {
            Bus.Send.SendMsg(type, _args);
        }
        finally
        {
            _sending--;
        }
    }
}
