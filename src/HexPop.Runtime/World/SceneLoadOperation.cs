namespace HexPop.Runtime;

/// <summary>A scene load in the background: progress moves from 0 to 1 over a few frames, then the scene replaces the loaded ones.</summary>
public sealed class SceneLoadOperation : ISignalledFrameWait
{
    internal SceneLoadOperation(string sceneName)
    {
        SceneName = sceneName;
    }

    public string SceneName { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    bool IFrameWait.KeepWaiting => !IsDone;

    internal int FramesLeft { get; set; } = 2;
}
