/*
 * Supplies small windows whose lifecycle hooks leave a trace, so that a test can compare the order
 * of calls with a list of strings. RegisterAll empties the trace and sends the settings of the
 * windows through Register, which hands Resources a function that builds the template.
 * ProbeWindow<T> carries the logging hooks, and the sealed classes below it add nothing but a
 * name. The trace is one static list, so a test should call RegisterAll first, and tests that use
 * it must not run side by side.
 */
using System.Numerics;
using HexPop.Content.Templates;
using HexPop.Framework.Windows;
using HexPop.Runtime;

namespace HexPop.Tests.Framework;

/// <summary>Window classes for the window-manager tests; every hook writes "Name.Hook" to <see cref="Calls"/>.</summary>
internal static class TestWindows
{
    public static readonly List<string> Calls = new();

    /// <summary>Registers "ui/Win_" + the class name: a full-screen window with a 200 x 200 panel in the middle.</summary>
    public static void Register<T>(Action<WindowInfo> configure)
        where T : BaseWindow, new()
    {
        // The key comes from the class name, so renaming a window class also moves its template:
        // WinA is registered as "ui/Win_WinA".
        Resources.RegisterTemplate("ui/Win_" + typeof(T).Name, () =>
        {
            var root = UiKit.Stretched(typeof(T).Name, null);
            // The settings are filled in before T is added, so T finds a finished WindowInfo
            // beside it should it look while being attached.
            configure(root.SceneObject.AddComponent<WindowInfo>());
            root.SceneObject.AddComponent<T>();
            var panel = UiKit.Node("Panel", root.Transform, 200f, 200f);
            UiKit.AddImage(panel, SpriteNames.RoundRect, UiPalette.Panel);
            return root.SceneObject;
        });
    }

    /// <summary>
    /// WinGhost stays out of this list; a line for it would give it the template it must lack.
    /// </summary>
    public static void RegisterAll()
    {
        Calls.Clear();
        Register<WinA>(_ => { });
        Register<WinB>(_ => { });
        Register<WinTips>(i => i.windowType = WindowType.Tips);
        Register<WinMain>(i => i.IsMainWindow = true);
        // Sets the mask alone and leaves windowType at its default, whereas WinModal changes both.
        Register<WinMask>(i => i.mask = true);
        Register<WinModal>(i =>
        {
            i.windowType = WindowType.Modal;
            i.mask = true;
            i.closeOnEmpty = true;
        });
        Register<WinSlide>(i =>
        {
            // The two positions differ from each other and from zero, so y alone, -1000 or 100,
            // tells them apart.
            i.animType = OpenAnimType.Position;
            i.closeAnimType = OpenAnimType.Position;
            i.defaultPos = new Vector3(0f, -1000f, 0f);
            i.openPos = new Vector3(0f, 100f, 0f);
            i.animTime = 0.5f;
        });
        Register<WinPop>(i =>
        {
            i.animType = OpenAnimType.ScaleAndAlpha;
            i.closeAnimType = OpenAnimType.ScaleAndAlpha;
        });
        Register<WinCustom>(i =>
        {
            i.animType = OpenAnimType.Custom;
            i.closeAnimType = OpenAnimType.Custom;
        });
    }

    public abstract class ProbeWindow<T> : BaseWindowWrapper<T>
        where T : ProbeWindow<T>
    {
        /// <summary>
        /// T is the concrete window class, so the shared hooks log "WinA" or "WinB" and not the
        /// name of the generic base.
        /// </summary>
        private static string WindowName => typeof(T).Name;

        public override void InitCtrl() => Calls.Add(WindowName + ".InitCtrl");

        public override void OnPreOpen() => Calls.Add(WindowName + ".OnPreOpen");

        public override void InitMsg() => Calls.Add(WindowName + ".InitMsg");

        public override void InitBtn() => Calls.Add(WindowName + ".InitBtn");

        public override void OnOpen() => Calls.Add(WindowName + ".OnOpen");

        public override void ClearMsg() => Calls.Add(WindowName + ".ClearMsg");

        public override void OnPreClose() => Calls.Add(WindowName + ".OnPreClose");

        public override void OnClose()
        {
            // Logged ahead of the base call, so entries the base may cause come after this one.
            // OnCover and OnRecover keep the same order.
            Calls.Add(WindowName + ".OnClose");
            base.OnClose();
        }

        public override void OnCover()
        {
            Calls.Add(WindowName + ".OnCover");
            base.OnCover();
        }

        public override void OnRecover()
        {
            Calls.Add(WindowName + ".OnRecover");
            base.OnRecover();
        }
    }

    public sealed class WinA : ProbeWindow<WinA>
    {
    }

    public sealed class WinB : ProbeWindow<WinB>
    {
    }

    public sealed class WinTips : ProbeWindow<WinTips>
    {
    }

    public sealed class WinMain : ProbeWindow<WinMain>
    {
    }

    public sealed class WinMask : ProbeWindow<WinMask>
    {
    }

    public sealed class WinModal : ProbeWindow<WinModal>
    {
    }

    public sealed class WinSlide : ProbeWindow<WinSlide>
    {
    }

    public sealed class WinPop : ProbeWindow<WinPop>
    {
    }

    public sealed class WinCustom : ProbeWindow<WinCustom>
    {
    }

    /// <summary>Has no template at all.</summary>
    public sealed class WinGhost : ProbeWindow<WinGhost>
    {
    }
}
