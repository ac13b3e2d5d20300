using HexPop.Framework.Helpers;
using HexPop.Framework.Pool;
using HexPop.Runtime;
using HexPop.Runtime.Tweening;
using HexPop.Runtime.UI;

namespace HexPop.Framework.Windows;

/// <summary>
/// Base of every window. Fixes the order of the lifecycle steps that concrete windows fill in:
/// created: <see cref="InitCtrl"/>; opening: reset, <see cref="OnPreOpen"/>, <see cref="InitMsg"/>, show,
/// animation, then <see cref="InitBtn"/> and <see cref="OnOpen"/>; closing: <see cref="ClearMsg"/>,
/// <see cref="OnPreClose"/>, animation, then <see cref="OnClose"/>. Windows are never destroyed.
/// </summary>
public abstract partial class BaseWindow : Component
{
    /// <summary>The close-on-empty backdrop, once created.</summary>
    public SceneObject? emptyClose;

    /// <summary>The dimming mask, once created.</summary>
    public SceneObject? mask;

    /// <summary>True from the start of opening to the start of closing.</summary>
    public bool hasOpen;

    /// <summary>The running open or close tween.</summary>
    public Tween? tweener;

    public CanvasGroup? canvasGroup;

    private WindowInfo? m_windowInfo;

    /// <summary>The settings on the window's object (defaults when the template carries none).</summary>
    public WindowInfo windowInfo => m_windowInfo ??= Util.AddMissingComponent<WindowInfo>(SceneObject);

    public virtual void InitCtrl()
    {
    }

    public virtual void OnPreOpen()
    {
    }

    public virtual void OnOpen()
    {
    }

    public virtual void OnPreClose()
    {
    }

    /// <summary>The end of closing: hides the mask and the window.</summary>
    public virtual void OnClose()
    {
        mask?.SetActive(false);
        SceneObject.SetActive(false);
    }

    /// <summary>Register bus listeners here; <see cref="ClearMsg"/> removes the same ones.</summary>
    public virtual void InitMsg()
    {
    }

    public virtual void ClearMsg()
    {
    }

    /// <summary>Bind buttons here; it runs once the opening animation has finished.</summary>
    public virtual void InitBtn()
    {
    }

    public virtual void CloseWindow() => WindowMgr.Instance.CloseWindow(GetType().Name);

    /// <summary>Another window opened over this one: hide it with its mask, it stays open.</summary>
    public virtual void OnCover()
    {
        // The mask swallows taps: left standing without its window it would dim and freeze the field.
        mask?.SetActive(false);
        SceneObject.SetActive(false);
    }

    /// <summary>The window above closed: show this one again, with its mask right behind it.</summary>
    public virtual void OnRecover()
    {
        SceneObject.SetActive(true);
        if (hasOpen)
        {
            AddMask();
        }
    }

    /// <summary>Escape was pressed while this window is the top one; windows that read their own keys leave it alone.</summary>
    public virtual void OnEscape()
    {
    }

    public void DoOpen()
    {
        if (hasOpen)
        {
            return;
        }

        hasOpen = true;
        ResetWindow();
        OnPreOpen();
        InitMsg();
        SceneObject.SetActive(true);

        // What the window shows later (a tip strip, an unlocked face) gets its glyphs made while it opens.
        World.TextForecast.ExpectWords(SceneObject);
        PlayOpenAnim();
        AddMask();
    }

    public void DoClose(bool needPlay)
    {
        if (!hasOpen)
        {
            return;
        }

        hasOpen = false;
        ClearMsg();
        OnPreClose();
        if (needPlay)
        {
            PlayCloseAnim();
        }
        else
        {
            OnClose();
        }
    }

    /// <summary>Open placement, full size, fully opaque.</summary>
    public void ResetWindow()
    {
        Transform.LocalPosition = windowInfo.openPos;
        Transform.LocalScale = System.Numerics.Vector3.One;
        FadeGroup.Alpha = 1f;
    }

    /// <summary>Shows the mask right behind the window, creating it under the window's canvas on first use.</summary>
    public void AddMask()
    {
        if (!windowInfo.mask)
        {
            return;
        }

        if (mask == null)
        {
            var template = LocalAssetMgr.Instance.Load_UIMold("WindowMask");
            if (template == null)
            {
                return;
            }

            mask = template.Instantiate();
            ToolMgr.ChangeLayer(mask.Transform, SceneObject.Layer);
            mask.Name = "Mask";
            mask.Transform.SetParent(Transform.Parent, false);
        }

        // Out of the way first, so the window's index is not shifted by the mask's own removal.
        var maskTransform = mask.Transform;
        maskTransform.SetAsLastSibling();
        maskTransform.SetSiblingIndex(Transform.GetSiblingIndex());
        mask.SetActive(true);
    }

    /// <summary>Builds the close-on-empty backdrop as the window's first child, behind all its content.</summary>
    public void AddClose()
    {
        if (!windowInfo.closeOnEmpty || emptyClose != null)
        {
            return;
        }

        var template = LocalAssetMgr.Instance.Load_UIMold("WindowClose");
        if (template == null)
        {
            return;
        }

        emptyClose = template.Instantiate();
        ToolMgr.ChangeLayer(emptyClose.Transform, SceneObject.Layer);
        emptyClose.Name = "EmptyClose";
        emptyClose.Transform.SetParent(Transform, false);
        emptyClose.Transform.SetAsFirstSibling();

        var button = emptyClose.GetComponentInChildren<Button>(true);
        if (button != null)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(CloseWindow);
        }
    }

    protected override void Awake()
    {
        AddClose();
        InitCtrl();
        canvasGroup = Util.AddMissingComponent<CanvasGroup>(SceneObject);
    }

    private CanvasGroup FadeGroup => canvasGroup ??= Util.AddMissingComponent<CanvasGroup>(SceneObject);
}
