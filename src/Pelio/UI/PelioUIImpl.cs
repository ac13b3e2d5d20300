using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace Pelio;

/// <summary>
/// The SDK's own reward UI over its panels: the entry icon (shown once the rules are accepted), the
/// cash-out centre it opens, and the collect panel for offers. It lives on the object named "PelioUI".
/// </summary>
public sealed class PelioUIImpl : Component, PelioUIInterface
{
    public const string ObjectName = "PelioUI";
    public const string CenterCanvasName = "PelioCenterCanvas";
    public const string CollectCanvasName = "PelioCollectCanvas";

    public SceneObject? pelioEnterIcon;
    public CenterCanvasType centerCanvasType = CenterCanvasType.MulitTarget;
    public PelioCenterCanvas? pelioCenterCanvas;
    public PelioCollectPanel? pelioCollectPanel;

    private PelioConfig? _config;
    private PelioCallbackManager? _callbacks;
    private Button? _enterButton;

    public void OpenPelio(PelioConfig config, PelioCallbackManager callbackManager)
    {
        _config = config;
        _callbacks = callbackManager;
        if (pelioEnterIcon != null)
        {
            pelioEnterIcon.SetActive(true);
            _enterButton ??= pelioEnterIcon.GetComponent<Button>();
            if (_enterButton != null)
            {
                // One binding however often the rules are opened.
                _enterButton.OnClick.RemoveListener(OpenCenter);
                _enterButton.OnClick.AddListener(OpenCenter);
            }
        }

        pelioCollectPanel?.SetPelioCallbackManager(callbackManager);
    }

    public void ShowCollectPanel(string eventName, CanShowResult result) => pelioCollectPanel?.ShowCollectPanel(eventName, result);

    public void CollectAdFinish(bool isSuccess)
    {
        if (isSuccess)
        {
            pelioCollectPanel?.ShowCollectAnim();
        }
        else
        {
            pelioCollectPanel?.AdFailed();
        }
    }

    /// <summary>The entry icon's action: the centre in this object's view type.</summary>
    public void OpenCenter()
    {
        if (_config != null && _callbacks != null)
        {
            pelioCenterCanvas?.ShowCenter(centerCanvasType, _config, _callbacks);
        }
    }

    protected override void Awake()
    {
        pelioEnterIcon?.SetActive(false);
        pelioCenterCanvas ??= Transform.Find(CenterCanvasName)?.SceneObject.GetComponent<PelioCenterCanvas>();
        pelioCollectPanel ??= Transform.Find(CollectCanvasName)?.SceneObject.GetComponent<PelioCollectPanel>();
        pelioCenterCanvas?.SceneObject.SetActive(false);
        pelioCollectPanel?.SceneObject.SetActive(false);
    }
}
