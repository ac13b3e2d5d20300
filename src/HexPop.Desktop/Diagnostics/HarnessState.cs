namespace HexPop.Desktop.Diagnostics;

/// <summary>
/// One state the harness puts the game in. The driver waits for <see cref="IsReady"/>, calls <see cref="Enter"/>,
/// ticks it every drawn frame through warm-up and measurement, and calls <see cref="Leave"/> before the next.
/// Ticks run on the frame thread between frames; whatever they allocate themselves belongs in
/// <see cref="FrameRecorder.BeginHarnessWork"/> / <see cref="FrameRecorder.EndHarnessWork"/>.
/// </summary>
public abstract class HarnessState
{
    public abstract string Name { get; }

    /// <summary>The state's name on a command line: short, no spaces.</summary>
    public abstract string Key { get; }

    /// <summary>
    /// True when a later state needs this one entered first (it leaves the game where the later one starts);
    /// a run that measures only a later state still enters it, unmeasured.
    /// </summary>
    public virtual bool LeadsOn => false;

    public virtual bool IsReady => true;

    /// <summary>
    /// False while the state still does its one-off work (glyphs rasterised at a size first seen, a first
    /// layout): measuring waits for the warm-up steps and for this.
    /// </summary>
    public virtual bool IsWarm => true;

    /// <summary>Room for frames the state may measure: more than <paramref name="frames"/> when it measures whole cycles.</summary>
    public virtual int FrameCapacity(int frames) => frames;

    /// <summary>True once the measurement holds what the state needs: by default <paramref name="frames"/> frames.</summary>
    public virtual bool MeasuredEnough(FrameRecorder recorder, int frames) => recorder.Frames >= frames || recorder.IsFull;

    public virtual void Enter()
    {
    }

    /// <summary>Drawn frame <paramref name="frame"/> (0-based) since <see cref="Enter"/>.</summary>
    public virtual void Tick(int frame, FrameRecorder recorder)
    {
    }

    /// <summary>What the screen showed at the end of the measurement, so a state that did not happen is seen in the table.</summary>
    public abstract string Describe();

    public virtual void Leave()
    {
    }
}
