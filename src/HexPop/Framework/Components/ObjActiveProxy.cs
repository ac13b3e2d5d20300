using HexPop.Runtime;

namespace HexPop.Framework.Components;

/// <summary>Shows or hides an object and tells a listener, but only when the state really changes.</summary>
public sealed class ObjActiveProxy
{
    public SceneObject goTarget;
    public Action<bool>? onActive;
    public bool isActive;

    public ObjActiveProxy(SceneObject target, bool isActive, Action<bool>? active)
    {
        goTarget = target;
        this.isActive = isActive;
        onActive = active;
        target.SetActive(isActive);
    }

    public void SetActive(bool isActive, bool useCallBack)
    {
        if (this.isActive == isActive)
        {
            return;
        }

        this.isActive = isActive;
        goTarget.SetActive(isActive);
        if (useCallBack)
        {
            onActive?.Invoke(isActive);
        }
    }
}
