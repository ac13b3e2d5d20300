using HexPop.Runtime;

namespace HexPop.TestSupport;

/// <summary>
/// Base for tests that need a fresh world: resets every registered singleton, installs a manual clock
/// and a fixed seed, captures the log, and steps frames of a fixed length. Test assemblies that use it
/// turn off parallel test execution, since the world and the singletons are process-wide.
/// </summary>
public abstract class WorldTest : IDisposable
{
    public const float Frame = 1f / 60f;

    protected WorldTest()
    {
        SingletonRegistry.ResetAll();
        Log.SetConsole(false);
        LogCapture = new LogCapture();
        Clock.Current = ManualClock;
        GameRandom.SetSeed(12345);
        World = new World();
    }

    protected World World { get; }

    protected LogCapture LogCapture { get; }

    protected ManualClock ManualClock { get; } = new(new DateTime(2026, 3, 14, 9, 0, 0, DateTimeKind.Utc));

    protected void Step(float dt = Frame) => World.Step(dt);

    protected void Step(int frames, float dt = Frame) => World.Run(frames, dt);

    /// <summary>Steps until the condition holds or the frame budget runs out; returns whether it held.</summary>
    protected bool StepUntil(Func<bool> condition, int maxFrames = 6000, float dt = Frame)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            World.Step(dt);
        }

        return condition();
    }

    /// <summary>Steps frames, letting other threads (HTTP, ad callbacks) run between them, until the condition holds or the budget runs out.</summary>
    protected bool StepReal(Func<bool> condition, int maxFrames = 15_000) => StepUntil(
        () =>
        {
            if (condition())
            {
                return true;
            }

            Thread.Sleep(1);
            return false;
        },
        maxFrames);

    public virtual void Dispose()
    {
        LogCapture.Dispose();
        Log.SetConsole(true);
        Clock.Current = SystemClock.Instance;
        GC.SuppressFinalize(this);
    }
}
