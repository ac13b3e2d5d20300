using HexPop.Framework.Bus;
using HexPop.Runtime;
using HexPop.Runtime.Storage;

namespace HexPop.Framework.Persistence;

/// <summary>
/// Writes the buffered values out every <see cref="autoSaveTime"/> seconds of game time and whenever the
/// application may be about to die: shutdown, pause, focus loss, or this component going away.
/// </summary>
public sealed class LocalDataBufferDriver : SingletonComponent<LocalDataBufferDriver>
{
    public float autoSaveTime = 30f;

    public float timer;

    public void Init()
    {
        Send.RegisterMsg(SendType.ShutDown, OnQuit);
    }

    public void OnQuit(object[] _objs)
    {
        LocalDataBuffer.SaveAll();
    }

    /// <summary>Due at the next auto-save, or sooner when a failed save is to be tried again.</summary>
    protected override double NextWorkIn => Math.Min(World.RealSecondsFor(autoSaveTime - timer), Settings.FailedSaveRetryIn);

    protected override void Update()
    {
        // Scaled time: while the game is stopped nothing changes that needs saving.
        timer += Time.DeltaTime;
        if (timer > autoSaveTime)
        {
            timer = 0f;
            LocalDataBuffer.SaveInBackgroundIfSetUp();
        }
        else
        {
            // A save that found the file locked or unwritable is tried again here, one short wait a frame at most.
            Settings.RetryFailedSave();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            LocalDataBuffer.SaveIfSetUp();
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            LocalDataBuffer.SaveIfSetUp();
        }
    }

    protected override void OnDestroy()
    {
        LocalDataBuffer.SaveIfSetUp();
    }
}
