using HexPop.Framework;
using HexPop.Framework.Bus;
using HexPop.Framework.Persistence;
using HexPop.Framework.Playtime;
using HexPop.Framework.Signin;
using HexPop.Framework.Windows;
using HexPop.Runtime;

namespace HexPop.Gallery;

/// <summary>
/// The game's first scene with the daily sign-in window open over it, on the third day of a run of sign-ins:
/// two days signed, the third to sign, the rest locked. The record lives in the scene's throwaway store.
/// </summary>
public sealed class SignInShowcase : Component
{
    public const int SignedDays = 2;

    private bool opened;

    public static void Build(World world)
    {
        LocalSave.SetInt(TaskType.SignInDay, SignedDays);
        LocalSave.SetString(SignMgr.LAST_SIGNED_TIME, TimeMgr.FormatDate(Clock.Now.Date.AddDays(-1)));
        FirstScene.Build(world);
        new SceneObject(nameof(SignInShowcase)).AddComponent<SignInShowcase>();
    }

    protected override void Update()
    {
        // After start-up, once the start window is up, as the reward side would open it.
        if (opened || !Launch.Instance.isInit || WindowMgr.Instance.OpenWindowList.Count == 0)
        {
            return;
        }

        opened = true;
        if (SignMgr.Instance.HasCanSign())
        {
            WindowMgr.Instance.OpenWindow<SignWindow>();
            Log.Info("sign-in window open");
        }
    }
}
