using System.Numerics;
using HexPop.Framework.Bus;
using HexPop.Framework.Helpers;
using HexPop.Framework.Pool;
using HexPop.Framework.Windows;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Framework.Signin;

/// <summary>
/// The daily sign-in window: one row per sign-in day, built from the row template the first time it is needed
/// and reused on every opening; rows beyond the table are hidden.
/// </summary>
public sealed class SignWindow : BaseWindowWrapper<SignWindow>
{
    public const string ClosePath = "btnClose";
    public const string RowsPath = "panelDay";
    public const string MoldPath = RowsPath + "/dayMold";

    /// <summary>The row template's name among the UI molds; rows after the first in the window are built from it.</summary>
    public const string MoldName = "SignDayMold";

    public readonly List<SignItemView> signProxyList = new();
    public SceneObject? dayMold;
    public Transform? transListParent;
    public Button? btnClose;

    /// <summary>Pixels from one row's centre to the next, downwards from where the template puts the first.</summary>
    public float rowPitch = 100f;

    private readonly BroadcastCallBack onSignDayChange;
    private Vector2 firstRowPosition;

    public SignWindow()
    {
        onSignDayChange = OnSignDayChange;
    }

    public override void InitCtrl()
    {
        btnClose = Util.GetChildControl<Button>(SceneObject, ClosePath);
        dayMold = Transform.Find(MoldPath)?.SceneObject;
        transListParent = Transform.Find(RowsPath);
        if (dayMold != null)
        {
            firstRowPosition = dayMold.GetComponent<RectTransform>()?.AnchoredPosition ?? Vector2.Zero;
            dayMold.SetActive(false);
        }
    }

    public override void OnPreOpen() => RefreshList();

    public override void InitMsg()
    {
        btnClose?.OnClick.AddListener(OnCloseClick);
        Send.RegisterMsg(SendType.SignDayChange, onSignDayChange);
    }

    public override void ClearMsg()
    {
        btnClose?.OnClick.RemoveListener(OnCloseClick);
        Send.UnregisterMsg(SendType.SignDayChange, onSignDayChange);
    }

    public void OnSignDayChange(object[] _objs) => RefreshList();

    public void OnCloseClick() => WindowMgr.Instance.CloseWindow<SignWindow>();

    public override void OnEscape() => OnCloseClick();

    public void RefreshList()
    {
        var infos = SignMgr.Instance.signInfoList;
        for (var i = 0; i < infos.Count; i++)
        {
            var view = i < signProxyList.Count ? signProxyList[i] : NewRow(i);
            if (view == null)
            {
                break;
            }

            view.SetData(infos[i]);
        }

        for (var i = infos.Count; i < signProxyList.Count; i++)
        {
            signProxyList[i].signGo.SetActive(false);
        }
    }

    /// <summary>
    /// Rows are built from the registered row template (a live scene object cannot be copied) and stacked from
    /// where the template sits in the window, one pitch apart; the template itself stays hidden.
    /// </summary>
    private SignItemView? NewRow(int index)
    {
        var go = LocalAssetMgr.Instance.Load_UIMold(MoldName)?.Instantiate(transListParent);
        if (go == null)
        {
            return null;
        }

        go.Name = "day" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (go.GetComponent<RectTransform>() is { } rt)
        {
            rt.AnchoredPosition = firstRowPosition - new Vector2(0f, rowPitch * index);
        }

        var view = new SignItemView(go);
        signProxyList.Add(view);
        return view;
    }
}
