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
    private readonly TempDataFolder _folder = new("pelio-tests");

    protected PelioTest()
    {
        Host = new SceneObject("PelioHost").AddComponent<TestHost>();
    }

    protected string DataFolder => _folder.Path;

    protected TestHost Host { get; }

    public override void Dispose()
    {
        HttpRequest.Handler = null;
        base.Dispose();
        _folder.Dispose();

        GC.SuppressFinalize(this);
    }
}

/// <summary>A bare component to host frame tasks.</summary>
public sealed class TestHost : Component
{
}
