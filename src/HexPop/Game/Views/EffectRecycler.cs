using HexPop.Framework.Pool;
using HexPop.Framework.Timers;
using HexPop.Runtime;
using Timer = HexPop.Framework.Timers.Timer;

namespace HexPop.Game.Views;

/// <summary>
/// Gives a played effect back to the pool once it has run its <see cref="Lifetime"/>. The timers and
/// their callbacks are kept and reused, so the effects of a merge chain cost no garbage.
/// </summary>
public sealed class EffectRecycler
{
    /// <summary>Seconds an effect plays before it goes back to the pool.</summary>
    public const float Lifetime = 1f;

    private static readonly Stack<EffectRecycler> Free = new();

    private readonly Timer timer;
    private SceneObject? effect;

    private EffectRecycler()
    {
        timer = new Timer(Lifetime, Done);
    }

    /// <summary>Recycles <paramref name="effect"/> after <see cref="Lifetime"/> seconds of game time.</summary>
    public static void After(SceneObject effect)
    {
        var recycler = Free.Count > 0 ? Free.Pop() : new EffectRecycler();
        recycler.effect = effect;
        TimerUpdate.Instance.AddTimer(recycler.timer);
    }

    private void Done()
    {
        var played = effect;
        effect = null;
        Free.Push(this);
        if (played != null)
        {
            ObjectPool.Instance.Recycle(played, true);
        }
    }
}
