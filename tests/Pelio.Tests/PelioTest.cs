using HexPop.Runtime;
using HexPop.Runtime.Net;
using HexPop.TestSupport;

namespace Pelio.Tests;

/// <summary>
/// A fresh world with its data folder in a temporary directory. HTTP exchanges run on other threads, so
/// waiting for one steps frames and yields between them.
/// </summary>
public abstract class PelioTest : WorldTest
{
    private readonly string? _previousDataFolder = Environment.GetEnvironmentVariable(Application.DataFolderVariable);

    protected PelioTest()
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "pelio-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Environment.SetEnvironmentVariable(Application.DataFolderVariable, DataFolder);
        Host = new SceneObject("PelioHost").AddComponent<TestHost>();
    }

    protected string DataFolder { get; }

    protected TestHost Host { get; }

    /// <summary>Steps frames, letting other threads run between them, until the condition holds or 15 s of frames pass.</summary>
    protected bool StepReal(Func<bool> condition) => StepUntil(
        () =>
        {
            if (condition())
            {
                return true;
            }

            Thread.Sleep(1);
            return false;
        },
        maxFrames: 15_000);

    public override void Dispose()
    {
        HttpRequest.Handler = null;
        Environment.SetEnvironmentVariable(Application.DataFolderVariable, _previousDataFolder);
        base.Dispose();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }

        GC.SuppressFinalize(this);
    }
}

/// <summary>A bare component to host frame tasks.</summary>
public sealed class TestHost : Component
{
}
