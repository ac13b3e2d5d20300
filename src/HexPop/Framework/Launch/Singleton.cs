using HexPop.Runtime;

namespace HexPop.Framework;

/// <summary>
/// A plain-class manager reached only through <see cref="Instance"/>: built on first use and kept for the life
/// of the process. Main thread only, so there is no lock.
/// </summary>
public class Singleton<T> : ISingleton
    where T : class, new()
{
    private static T? _instance;

    public static T Instance
    {
        get
        {
            if (_instance == null)
            {
                _instance = new T();

                // Tests start every case from a fresh process state; the registry forgets us after a reset,
                // so each new instance signs up again.
                SingletonRegistry.Register(static () => _instance = null);
            }

            return _instance;
        }
    }
}
