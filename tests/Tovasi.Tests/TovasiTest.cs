using System.Diagnostics;
using HexPop.Runtime;
using HexPop.Runtime.Net;
using HexPop.TestSupport;
using TovasiNS;

namespace Tovasi.Tests;

/// <summary>
/// A fresh world with the network up and a fixed device, plus the SDK started from a configuration file
/// in a temporary folder. HTTP answers arrive on other threads, so waiting steps frames and sleeps.
/// </summary>
public abstract class TovasiTest : WorldTest
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovasi-tests", Guid.NewGuid().ToString("N"));

    protected TovasiTest()
    {
        Directory.CreateDirectory(_folder);
        Application.InternetReachability = InternetReachability.ReachableViaLocalAreaNetwork;
        Application.DeviceId = "device-1";
        Application.Identifier = "com.hexpop.test";
        Application.DeviceModel = "Desktop X64";
        TovasiConfig.fileName = Path.Combine(_folder, "TovasiConfig.json");
    }

    protected string Folder => _folder;

    protected TovasiAnalytics Analytics => TovasiAnalytics.instance;

    /// <summary>Creates the SDK component with <paramref name="configJson"/> as its file; the next frame starts it.</summary>
    protected TovasiNS.Tovasi CreateSdk(string? configJson = """{"gameName":"HexPop","debug":true}""")
    {
        if (configJson != null)
        {
            File.WriteAllText(TovasiConfig.fileName, configJson);
        }

        return new SceneObject("Tovasi").AddComponent<TovasiNS.Tovasi>();
    }

    protected TovasiNS.Tovasi StartSdk(string? configJson = """{"gameName":"HexPop","debug":true}""")
    {
        var sdk = CreateSdk(configJson);
        Step();
        Assert.True(sdk.hasInit, "the SDK did not start");
        return sdk;
    }

    /// <summary>
    /// Steps frames, giving other threads a moment between them, until the condition holds. After each
    /// frame it waits for the HTTP exchanges started so far, so world time measures the SDK's own delays
    /// and not how fast this machine answers.
    /// </summary>
    protected bool StepReal(Func<bool> condition, double timeoutSeconds = 15, float dt = Frame)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > timeoutSeconds)
            {
                return false;
            }

            Step(dt);
            WaitForHttp();
            Thread.Sleep(1);
        }

        return true;
    }

    /// <summary>
    /// Blocks until no frame task of this world waits on an HTTP request that is still running and the
    /// analytics upload, which runs off the main thread, has sent what it was asked to and heard back,
    /// or the timeout passes.
    /// </summary>
    protected bool WaitForHttp(double timeoutSeconds = 10) =>
        SpinWait.SpinUntil(
            () => !Analytics.IsUploading && !World.Tasks.Running.Any(t => t.CustomWait is HttpRequest { IsDone: false }),
            TimeSpan.FromSeconds(timeoutSeconds));

    /// <summary>Gives the heartbeats, built off the main thread, a moment to reach the queue.</summary>
    protected void WaitForQueued(int count) => SpinWait.SpinUntil(() => Analytics.Count >= count, TimeSpan.FromSeconds(5));

    /// <summary>Steps until the world clock reaches <paramref name="time"/>.</summary>
    protected void StepTo(double time, float dt = Frame)
    {
        while (World.Time + 1e-6 < time)
        {
            Step(dt);
            Thread.Sleep(0);
        }
    }

    protected List<TovasiLogItem> Queued() => new(Analytics.queues.ToArray());

    public override void Dispose()
    {
        base.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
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
