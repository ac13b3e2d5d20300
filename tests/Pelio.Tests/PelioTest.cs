using System.Diagnostics;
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
        Environment.SetEnvironmentVariable(Application.DataFolderVariable, DataFolder);
        Host = new SceneObject("PelioHost").AddComponent<TestHost>();
    }

    protected string DataFolder { get; }

    protected TestHost Host { get; }

    protected bool StepReal(Func<bool> condition, double timeoutSeconds = 15)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > timeoutSeconds)
            {
                return false;
            }

            Step();
            Thread.Sleep(1);
        }

        return true;
    }

    public override void Dispose()
    {
        HttpRequest.Handler = null;
        Environment.SetEnvironmentVariable(Application.DataFolderVariable, _previousDataFolder);
        base.Dispose();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
            // Nothing was written.
        }

        GC.SuppressFinalize(this);
    }
}

/// <summary>A bare component to host frame tasks.</summary>
public sealed class TestHost : Component
{
}
