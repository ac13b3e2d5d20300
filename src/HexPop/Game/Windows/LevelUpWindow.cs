using HexPop.Framework.Helpers;
using HexPop.Framework.Sound;
using HexPop.Framework.Windows;
using HexPop.RewardIntegration;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Game.Windows;

/// <summary>
/// Opens over the field when a level is gained. Closing it hands over to the cash-reward side for its
/// "PassLevel" offer.
/// </summary>
public sealed class LevelUpWindow : BaseWindowWrapper<LevelUpWindow>
{
    public const string CloseButtonPath = "BtnClose";
    public const string LevelTextPath = "Badge/TxtLevel";
    public const string PassLevelEvent = "PassLevel";
    public const string RaysPath = "Rays";

    /// <summary>Degrees the rays turn as the window opens, and the seconds they take to come to rest.</summary>
    public const float RaysTurn = SettlingRays.Turn;

    public const float RaysSeconds = SettlingRays.Seconds;

    public Button? btnClose;
    public Text? txtLevel;
    public Transform? rays;

    public override void InitCtrl()
    {
        btnClose = Util.GetChildControl<Button>(SceneObject, CloseButtonPath);
        txtLevel = Util.GetChildControl<Text>(SceneObject, LevelTextPath);
        rays = Transform.Find(RaysPath);
        btnClose?.OnClick.AddListener(OnBtnClose);
    }

    /// <summary>Shows the level just reached and cheers.</summary>
    public override void OnPreOpen()
    {
        if (txtLevel != null)
        {
            txtLevel.Content = GameMgr.Instance.Level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        SoundMgr.Play(SoundNames.LevelUp);
        SettlingRays.Start(rays);
    }

    public void OnBtnClose() => WindowMgr.Instance.CloseWindow<LevelUpWindow>();

    public override void OnClose()
    {
        base.OnClose();
        PELIOManager.Instance.ShowCollect(PassLevelEvent, null);
    }
}
