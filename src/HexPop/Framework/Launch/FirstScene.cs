using HexPop.Framework.Persistence;
using HexPop.Framework.Timers;
using HexPop.Runtime;

namespace HexPop.Framework;

/// <summary>
/// Builds the scene the program starts in: the framework's scene-placed services and the Launch object that
/// boots everything else.
/// </summary>
public static class FirstScene
{
    public const string LaunchObjectName = "Launch";

    public static void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!ReferenceEquals(world, World.Current))
        {
            // Scene objects always join the current world; building into another would scatter them.
            Log.Error("FirstScene.Build: the world to build is not the current world");
            return;
        }

        // Ad and attribution callbacks come back through the dispatcher, which must be in the scene.
        var dispatcher = new SceneObject(nameof(MainThreadDispatcher));
        dispatcher.AddComponent<MainThreadDispatcher>();
        SceneObject.DontDestroyOnLoad(dispatcher);

        // Placed up front and kept across scene loads: the buffered store and the timers are process-wide, so
        // their drivers must not vanish with a scene.
        var store = new SceneObject(nameof(LocalDataBufferDriver));
        store.AddComponent<LocalDataBufferDriver>();
        SceneObject.DontDestroyOnLoad(store);

        var timers = new SceneObject(nameof(TimerUpdate));
        timers.AddComponent<TimerUpdate>();
        SceneObject.DontDestroyOnLoad(timers);

        // Before Launch: the player's language and window settings are read before the first window opens.
        var player = new SceneObject(nameof(Player.PlayerServices));
        player.AddComponent<Player.PlayerServices>();
        SceneObject.DontDestroyOnLoad(player);

        var launch = new SceneObject(LaunchObjectName);
        launch.AddComponent<Launch>();

        // Before the ads SDK: its start-up ends by handing over to the reward manager.
        RewardIntegration.RewardScene.Add(world);
        GameAds.GameAdsScene.Add(world);
    }
}
