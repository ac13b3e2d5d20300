using System.Globalization;
using System.Text;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Framework.Windows;

/// <summary>
/// With <c>HEXPOP_TRACE_WINDOWS=1</c>, logs what the top window shows each time it changes: every visible
/// text with its centre in canvas pixels (top-left origin), so an unattended run can read the screen and find
/// what to press. Off, it costs nothing.
/// </summary>
public sealed class WindowTextTrace : Component
{
    public const string Variable = "HEXPOP_TRACE_WINDOWS";

    /// <summary>Frames between two looks at the screen.</summary>
    private const int Every = 6;

    private readonly List<Text> texts = new();
    private readonly StringBuilder line = new();
    private string last = string.Empty;

    /// <summary>Read once: the setting holds for the process.</summary>
    public static bool IsOn { get; } = Environment.GetEnvironmentVariable(Variable) == "1";

    /// <summary>Off, it does nothing; on, it samples every few frames, so it keeps the loop stepping.</summary>
    protected override double NextWorkIn => IsOn ? 0 : double.PositiveInfinity;

    protected override void Update()
    {
        if (!IsOn || World.FrameCount % Every != 0)
        {
            return;
        }

        var windows = WindowMgr.Instance;
        var top = windows.TopWindow() ?? (windows.OpenWindowList.Count > 0 ? windows.OpenWindowList[^1] : null);
        if (top == null || !top.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        var shown = Describe(top);
        if (shown != last)
        {
            last = shown;
            Log.Info(shown);
        }
    }

    /// <summary>"window Name: text@x,y | text@x,y ..." for the window's visible texts, in drawing order.</summary>
    public string Describe(BaseWindow window)
    {
        texts.Clear();
        window.SceneObject.GetComponentsInChildren(texts);
        line.Clear();
        line.Append("window ").Append(window.GetType().Name).Append(':');
        foreach (var text in texts)
        {
            var rect = text.SceneObject.GetComponent<RectTransform>();
            if (!text.Enabled || text.Color.A <= 0f || text.Content.Length == 0 || rect == null)
            {
                continue;
            }

            var at = rect.CanvasCenter;
            line.Append(' ').Append(text.Content.Replace('\n', ' '))
                .Append('@').Append(((int)at.X).ToString(CultureInfo.InvariantCulture))
                .Append(',').Append(((int)(Canvas.TargetHeight - at.Y)).ToString(CultureInfo.InvariantCulture))
                .Append(" |");
        }

        return line.ToString();
    }
}
