using System.Collections;

namespace HexPop.Runtime;

/// <summary>
/// A cooperative routine resumed by the frame loop. Its body yields null (next frame), a
/// <see cref="WaitForSeconds"/>, a <see cref="WaitForSecondsRealtime"/>, another <see cref="FrameTask"/>
/// or an <see cref="IFrameWait"/>. Anything else ends the task with an error.
/// </summary>
public sealed class FrameTask : IFrameWait
{
    internal FrameTask(IEnumerator routine, Component? owner, int startFrame)
    {
        Routine = routine;
        Owner = owner;
        StartFrame = startFrame;
    }

    private string? _name;

    public IEnumerator Routine { get; }

    public Component? Owner { get; }

    /// <summary>The routine's method name (compiler-generated iterators carry it in their type name).</summary>
    /// <remarks>Worked out when first asked (a stop by name, a log line): most tasks never are.</remarks>
    public string Name => _name ??= RoutineName(Routine);

    public bool IsDone { get; private set; }

    public bool WasStopped { get; private set; }

    /// <summary>The exception that ended the task, if any (including a yield of an unknown type).</summary>
    public Exception? Exception { get; private set; }

    /// <summary>
    /// The custom wait the task is parked on (an HTTP request, say), or null; lets a test hold the clock
    /// until an exchange a task waits on has finished.
    /// </summary>
    public IFrameWait? CustomWait { get; internal set; }

    bool IFrameWait.KeepWaiting => !IsDone;

    internal int StartFrame { get; set; }

    internal int ResumeFrame { get; set; }

    internal double ScaledDeadline { get; set; } = double.NaN;

    internal double UnscaledDeadline { get; set; } = double.NaN;

    internal FrameTask? WaitingFor { get; set; }

    internal void Finish(Exception? error, bool stopped)
    {
        IsDone = true;
        WasStopped = stopped;
        Exception = error;
        WaitingFor = null;
        CustomWait = null;
    }

    private static string RoutineName(IEnumerator routine)
    {
        var typeName = routine.GetType().Name;
        var open = typeName.IndexOf('<');
        var close = typeName.IndexOf('>');
        return open >= 0 && close > open ? typeName.Substring(open + 1, close - open - 1) : typeName;
    }
}
