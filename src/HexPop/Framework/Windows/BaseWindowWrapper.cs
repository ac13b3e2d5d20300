using HexPop.Runtime;

namespace HexPop.Framework.Windows;

/// <summary>Gives a window class its <see cref="Instance"/>: the window of that name, built inactive on first use.</summary>
public abstract class BaseWindowWrapper<T> : BaseWindow
    where T : BaseWindowWrapper<T>
{
    private static T? instance_;

    static BaseWindowWrapper()
    {
        SingletonRegistry.Register(static () => instance_ = null);
    }

    /// <summary>The window, or null when its template cannot be built.</summary>
    public static T? Instance
    {
        get
        {
            if (!IsAlive(instance_))
            {
                instance_ = WindowMgr.Instance.GetWindow(typeof(T).Name) as T;
            }

            return instance_;
        }
    }
}
