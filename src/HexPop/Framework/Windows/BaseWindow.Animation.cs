/*
 * Plays the opening and closing animations that DoOpen and DoClose ask for, choosing the tween
 * from the window's settings. Both entry points first stop what is running, then set the start
 * values, keep the main tween in tweener and hang the last lifecycle step on its completion. Cases
 * without a tween run that step at once and return, since tweener is null there.
 */
using HexPop.Runtime;
using HexPop.Runtime.Tweening;

namespace HexPop.Framework.Windows;

// Window animations run on unscaled time, so windows still open and close while the game is paused.
public abstract partial class BaseWindow
{
    /// <summary>
    /// Both delegates are made on first use and kept, so later plays allocate no new ones.
    /// </summary>
    private Action? _openTweenDone;
    private Action? _closeTweenDone;

    public void PlayOpenAnim()
    {
        StopAnimations();
        var info = windowInfo;
        var time = info.animTime;
        switch (info.animType)
        {
            case OpenAnimType.Position:
                Transform.LocalPosition = info.defaultPos;
                tweener = Transform.DoLocalMove(info.openPos, time).SetEase(Ease.Linear);
                break;
            case OpenAnimType.Scale:
                Transform.LocalScale = System.Numerics.Vector3.Zero;
                tweener = Transform.DoScale(1f, time).SetEase(Ease.Linear);
                break;
            case OpenAnimType.Alpha:
                FadeGroup.Alpha = 0f;
                tweener = FadeGroup.DoFade(1f, time).SetEase(Ease.Linear);
                break;
            case OpenAnimType.ScaleAndAlpha:
                FadeGroup.Alpha = 0f;
                Transform.LocalScale = System.Numerics.Vector3.Zero;
                tweener = Transform.DoScale(1f, time).SetEase(Ease.Linear);
                // Not held in tweener, so it needs its own SetUpdate(true); completion follows the
                // scale tween alone.
                FadeGroup.DoFade(1f, time).SetUpdate(true);
                break;
            case OpenAnimType.Custom:
                OnOpen();
                Log.Error("未实现");
                InitBtn();
                return;
            // Here OnOpen comes before InitBtn, the reverse of OpenTweenDone, and both run before
            // DoOpen reaches AddMask.
            default:
                OnOpen();
                InitBtn();
                return;
        }

        tweener.SetUpdate(true).OnComplete(_openTweenDone ??= OpenTweenDone);
    }

    public void PlayCloseAnim()
    {
        StopAnimations();
        var info = windowInfo;
        var time = info.animTime;
        switch (info.closeAnimType)
        {
            case OpenAnimType.Position:
                // Closing halfway through the opening slide snaps to openPos first; the scale and
                // fade cases carry on from their current values.
                Transform.LocalPosition = info.openPos;
                tweener = Transform.DoLocalMove(info.defaultPos, time);
                break;
            case OpenAnimType.Scale:
                tweener = Transform.DoScale(0f, time);
                break;
            case OpenAnimType.Alpha:
                tweener = FadeGroup.DoFade(0f, time);
                break;
            case OpenAnimType.ScaleAndAlpha:
                tweener = Transform.DoScale(0f, time);
                FadeGroup.DoFade(0f, time).SetUpdate(true);
                break;
            case OpenAnimType.Custom:
                OnClose();
                Log.Error("未实现");
                return;
            default:
                OnClose();
                return;
        }

        tweener.SetUpdate(true).OnComplete(_closeTweenDone ??= OnClose);
    }

    /// <summary>Ends whatever animates the window now, without completing it (so a pending close never runs).</summary>
    private void StopAnimations()
    {
        var tweens = World.GetSystem<TweenManager>();
        tweens.Kill(Transform);
        // FadeGroup adds a CanvasGroup if the window has none yet.
        tweens.Kill(FadeGroup);
        tweener?.Kill();
        tweener = null;
    }

    private void OpenTweenDone()
    {
        InitBtn();
        OnOpen();
    }
}
