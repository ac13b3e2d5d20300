using BenchmarkDotNet.Attributes;
using HexPop.Framework.Pool;
using HexPop.Framework.Signin;
using HexPop.Framework.Tables;
using HexPop.Framework.Windows;
using HexPop.Runtime;
using HexPop.Runtime.Storage;
using HexPop.Runtime.UI;

namespace HexPop.Benchmarks.Framework;

/// <summary>
/// One idle frame with the daily sign-in window open at rest, against the same UI without it: the step and
/// the draw-list signature the backend takes every frame to decide whether anything is drawn. An open window
/// that nobody touches must add no allocation.
/// </summary>
[MemoryDiagnoser]
public class SignWindowIdleFrameBenchmarks
{
    private readonly List<UIDrawItem> _items = new();
    private World _world = null!;

    [Params(false, true)]
    public bool WindowOpen { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        SingletonRegistry.ResetAll();
        Log.MinimumLevel = LogLevel.Error;
        Settings.Use(new MemorySettingsStore());
        _world = new World();
        _ = LocalAssetMgr.Instance;
        RefDataMgr.Instance.InitBasic();
        SignMgr.Instance.Init();

        // The window is built either way, so both runs draw the same UI root and differ only by the open window.
        _ = SignWindow.Instance;
        if (WindowOpen)
        {
            WindowMgr.Instance.OpenWindow<SignWindow>();
        }

        _world.Run(120, 1f / 60f);
    }

    [Benchmark]
    public ulong IdleFrame()
    {
        _world.Step(1f / 60f);
        UIDrawList.Collect(_world, _items);
        var hash = default(SignatureHasher);
        UIDrawListSignature.Add(ref hash, _items, 0, null, false);
        return hash.Value;
    }
}
