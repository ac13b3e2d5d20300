/*
 * Opens one reward window over a running game, with rules parsed from a constant. Build sets up
 * the first scene and adds this component; Start then runs Show as a coroutine that waits for
 * start-up, presses start, installs the rules and opens the window chosen by the scene field. The
 * order matters: configuration and UI interface are in place before rewards are switched on, and
 * each case sets its balance before opening its window.
 */
using System.Collections;
using HexPop.Framework;
using HexPop.Game.Windows;
using HexPop.RewardIntegration;
using HexPop.Runtime;
using Pelio;

namespace HexPop.Gallery;

/// <summary>
/// The reward windows over a game in play, for screenshots and for looking at them: the game starts as
/// usual, then rewards come on with a built-in set of rules (no server is asked) and one window opens.
/// </summary>
public sealed class RewardGallery : Component
{
    public const string CollectName = "reward-collect";
    public const string BalanceName = "reward-balance";
    public const string ItemsName = "reward-items";
    public const string CashOutName = "reward-cashout";

    /// <summary>Six items, g1 behind seven active days.</summary>
    public const string SampleRules =
        """{"state":{"code":0},"data":{"items":[{"name":"g0","value":"1000","item_conditions":[]},{"name":"g1","value":"500","item_conditions":[{"name":"active_day","param":7,"text_id":"t","op":"moreThan"}]},{"name":"g2","value":"2000","item_conditions":[]},{"name":"g3","value":"3000","item_conditions":[]},{"name":"g4","value":"5000","item_conditions":[]},{"name":"g5","value":"10000","item_conditions":[]}],"pop_rules":[],"cash_rule":{"name":"cost_total","params":["0,0.05,0.50"]},"global_config":{"config_version":"gallery"}}}""";

    /// <summary>
    /// Read only after the waits in Show, which is why Build can assign it once the component has
    /// been added.
    /// </summary>
    public string scene = CollectName;

    public static readonly string[] Names = { CollectName, BalanceName, ItemsName, CashOutName };

    /// <summary>
    /// The name is not checked against Names: an unknown one ends up in the default case of Show
    /// and opens the collect window.
    /// </summary>
    public static void Build(World world, string name)
    {
        FirstScene.Build(world);

        // The gallery asks no server: the rules are the built-in ones.
        TovasiNS.Tovasi.OnStartupFinished = null;
        new SceneObject(nameof(RewardGallery)).AddComponent<RewardGallery>().scene = name;
    }

    protected override void Start() => StartTask(Show());

    private IEnumerator Show()
    {
        // Checks once a frame until launch has finished and the start window is open; the pattern
        // also keeps waiting while StartWindow.Instance is null.
        while (!Launch.Instance.isInit || StartWindow.Instance is not { hasOpen: true })
        {
            yield return null;
        }

        StartWindow.Instance.OnBtnStart();
        yield return new WaitForSeconds(0.5f);

        var config = PelioConfig.Parse(SampleRules);
        var achievements = PelioSdk.GetAchievementManager();
        // Without parsed rules or an achievement manager no window can be filled, so the coroutine
        // logs an error and ends with the game still in play.
        if (config == null || achievements == null)
        {
            Log.Error("reward gallery: no rules or no reward SDK");
            yield break;
        }

        PelioSdk.instance!.pelioConfig = config;
        var manager = PELIOManager.Instance;
        // Assigned before OpenPelioSuccess; it becomes null when no object of that name is found.
        manager.pelioUIInterface = SceneObject.Find(PelioUIImpl.ObjectName)?.GetComponent<PelioUIImpl>();
        manager.OpenPelioSuccess(config);

        switch (scene)
        {
            case BalanceName:
                achievements.AddCash(950);
                PelioAmountTargetWindow.OpenWindow();
                break;
            case ItemsName:
                // Three active days fall short of the 7 in g1's condition, so the item picked
                // below is one whose requirement is not yet met.
                achievements.AddCash(800).SetAchievement(PelioAchievementManager.ACTIVE_DAY, 3);
                PelioMulitTargetWindow.OpenWindow();
                yield return new WaitForSeconds(0.4f);
                PelioMulitTargetWindow.Instance?.OnItem("g1");
                break;
            case CashOutName:
                achievements.AddCash(1500);
                PelioCashOutWindow.OpenWindow(0);
                // Gives the window time to appear before its fields are used; if it or either
                // input is missing, nothing is filled in or submitted.
                yield return new WaitForSeconds(0.4f);
                var window = PelioCashOutWindow.Instance;
                if (window?.accountInput != null && window.emailInput != null)
                {
                    window.accountInput.Text = "player.paypal.com";
                    window.emailInput.Text = "player@mail.example.com";
                    window.Submit();
                }

                break;
            default:
                achievements.AddCash(42);
                PelioCollectWindow.OpenWindow("PassLevel", CanShowResult.Success(PickCondition.ad, 12));
                break;
        }

        // Reached by every case, after the balance has changed and the window has been requested.
        Send();
    }

    /// <summary>
    /// The full name is needed because inside this class plain Send means this method, not the
    /// message bus class.
    /// </summary>
    private static void Send() => HexPop.Framework.Bus.Send.SendMsg(HexPop.Framework.Bus.SendType.PayPalChange, Array.Empty<object>());
}
