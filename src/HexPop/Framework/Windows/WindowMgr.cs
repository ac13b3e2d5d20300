using System.Globalization;
using HexPop.Framework.Pool;
using HexPop.Runtime;

namespace HexPop.Framework.Windows;

/// <summary>
/// Opens and closes windows by class name. A window is built on its first request from the template
/// "ui/Win_" + name, parented under the layer canvas of its type, and kept for good. Opening a window hides
/// the one on top (unless that is a main or a Tips window); closing it shows that one again.
/// </summary>
public sealed class WindowMgr : Singleton<WindowMgr>
{
    public const string UIRootMold = "UIRootTwoD";

    /// <summary>Every window ever requested by name; null for a name whose creation failed.</summary>
    public readonly Dictionary<string, BaseWindow?> allList = new(StringComparer.Ordinal);

    /// <summary>Names of the open windows in opening order.</summary>
    public readonly List<string> openList = new();

    /// <summary>The open windows in opening order; the last one is on top.</summary>
    public readonly List<BaseWindow> OpenWindowList = new();

    public void OpenWindow<T>()
        where T : BaseWindow => OpenWindow(typeof(T).Name);

    public void OpenWindow(string winName)
    {
        var window = GetWindow(winName);
        if (window == null)
        {
            Log.Error("open window fail window is null " + winName);
            return;
        }

        if (window.hasOpen)
        {
            return;
        }

        if (OpenWindowList.Count > 0)
        {
            var top = OpenWindowList[^1];
            var info = top.windowInfo;
            if (!info.IsMainWindow && top.hasOpen && info.windowType != WindowType.Tips)
            {
                top.OnCover();
            }
        }

        openList.Add(winName);
        window.Transform.SetAsLastSibling();
        window.DoOpen();
        OpenWindowList.Add(window);
    }

    public void CloseWindow<T>()
        where T : BaseWindow => CloseWindow(typeof(T).Name);

    public void CloseWindow(string winName)
    {
        var window = GetWindow(winName);
        if (window == null)
        {
            Log.Error("open window fail window is null " + winName);
            return;
        }

        if (!window.hasOpen)
        {
            return;
        }

        openList.Remove(winName);
        OpenWindowList.Remove(window);

        // The window below comes back before this one starts its closing animation.
        if (OpenWindowList.Count > 0)
        {
            var top = OpenWindowList[^1];
            if (!top.windowInfo.IsMainWindow && top.hasOpen)
            {
                top.OnRecover();
            }
        }

        window.DoClose(true);
    }

    /// <summary>Closes the window of that name when it is open; never builds one.</summary>
    public void CloseOpen(string winName)
    {
        if (allList.TryGetValue(winName, out var window) && window != null && window.hasOpen)
        {
            CloseWindow(winName);
        }
    }

    /// <summary>The window of that name, built (inactive) on first request; null when it cannot be built.</summary>
    public BaseWindow? GetWindow(string name)
    {
        if (!allList.TryGetValue(name, out var window))
        {
            window = InstantiateWin(name);
            allList[name] = window;
        }

        return window;
    }

    public BaseWindow? InstantiateWin(string winName)
    {
        var template = LocalAssetMgr.Instance.Load_UI(winName);
        if (template == null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "无法获得窗口{0}资源！", winName));
            return null;
        }

        var obj = template.Instantiate();
        obj.Name = "Win_" + winName;
        obj.SetActive(false);

        var window = obj.GetComponent<BaseWindow>();
        if (window == null)
        {
            Log.Error("预制上没有挂对应的脚本:" + winName);
            return null;
        }

        WinSetParent(window);
        return window;
    }

    public void WinSetParent(BaseWindow window)
    {
        var root = GetRoot();
        root?.SortWindow(window.Transform, window.windowInfo.windowType);
    }

    /// <summary>Closes every open window of the group, in opening order.</summary>
    public void CloseGroupWindow(int group)
    {
        var names = openList.ToArray();
        for (var i = 0; i < names.Length; i++)
        {
            if (allList.TryGetValue(names[i], out var window) && window != null && window.windowInfo.group == group)
            {
                window.CloseWindow();
            }
        }
    }

    /// <summary>The top open window that is not a main window (the field, the hint), or null when only those are open.</summary>
    public BaseWindow? TopWindow()
    {
        for (var i = OpenWindowList.Count - 1; i >= 0; i--)
        {
            var window = OpenWindowList[i];
            if (!window.windowInfo.IsMainWindow && window.windowInfo.windowType != WindowType.Tips)
            {
                return window;
            }
        }

        return null;
    }

    /// <summary>True when no open window has a group of 0 or more.</summary>
    public bool IsOnMainWindow()
    {
        for (var i = 0; i < OpenWindowList.Count; i++)
        {
            if (OpenWindowList[i].windowInfo.group >= 0)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The UI root, built from its template the first time a window needs a canvas.</summary>
    private static UIRootTwoD? GetRoot()
    {
        if (!Component.IsAlive(UIRootTwoD.Instance))
        {
            LocalAssetMgr.Instance.Load_UIMold(UIRootMold)?.Instantiate();
        }

        return Component.IsAlive(UIRootTwoD.Instance) ? UIRootTwoD.Instance : null;
    }
}
