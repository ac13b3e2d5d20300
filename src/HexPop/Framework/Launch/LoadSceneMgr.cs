using System.Collections;
using HexPop.Framework.Bus;
using HexPop.Runtime;

namespace HexPop.Framework;

/// <summary>Loads a scene at once or in the background, passing the application state through Loading.</summary>
public sealed class LoadSceneMgr : Singleton<LoadSceneMgr>
{
    public void Init()
    {
    }

    public void Clear()
    {
    }

    public void LoadScene(string sceneName, GameState nextState, bool syn)
    {
        GameStateMgr.Instance.SwitchState(GameState.Loading);
        if (syn)
        {
            World.Current.LoadScene(sceneName);
            GameStateMgr.Instance.SwitchState(nextState);
            return;
        }

        CoDelegator.Run(LoadSceneAsync(sceneName, nextState));
    }

    private static IEnumerator LoadSceneAsync(string sceneName, GameState nextState)
    {
        var op = World.Current.LoadSceneAsync(sceneName);
        while (true)
        {
            // A load that cannot happen (unknown scene, already logged by the loader) is done without ever
            // reaching full progress; it ends like the immediate load does instead of reporting forever.
            if (op.Progress >= 1f || op.IsDone)
            {
                GameStateMgr.Instance.SwitchState(nextState);
                yield break;
            }

            Send.SendMsg(SendType.LoadingProgress, new object[] { op.Progress });
            yield return null;
        }
    }
}
