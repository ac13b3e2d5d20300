/*
 * Takes components through Awake, OnEnable, OnDisable and OnDestroy and queues them for Start.
 * Added, activated and enabled components all go through Activate, and the opposite changes
 * through Deactivate; flags on the component keep a callback from repeating. While a deferral is
 * open, activations wait in _deferred until EndDeferral. Destroyed components stay in the world's
 * lists until Step compacts them.
 */
namespace HexPop.Runtime;

public sealed partial class World
{
    internal void OnComponentAdded(Component c)
    {
        // Inactive components are listed as well, because Step checks their state each frame;
        // later activation changes need not touch these lists.
        var (update, late) = ComponentKinds.Of(c.GetType());
        if (update)
        {
            _updatables.Add(c);
        }

        if (late)
        {
            _lateUpdatables.Add(c);
        }

        _all.Add(c);
        if (_deferDepth > 0)
        {
            _deferred.Add(c);
            return;
        }

        Activate(c);
    }

    internal void OnActiveChanged(Component c, bool active)
    {
        // Only activation is deferred. Deactivation goes through at once, and a component that is
        // still queued is checked again by Activate when the deferral ends.
        if (_deferDepth > 0)
        {
            if (active && !_deferred.Contains(c))
            {
                _deferred.Add(c);
            }

            if (active)
            {
                return;
            }
        }

        if (active)
        {
            Activate(c);
        }
        else
        {
            Deactivate(c);
        }
    }

    internal void OnEnabledChanged(Component c)
    {
        if (c.Enabled)
        {
            if (_deferDepth > 0)
            {
                // The component may already be queued; the second Activate then finds its flags
                // set and repeats no callback.
                _deferred.Add(c);
                return;
            }

            Activate(c);
        }
        else
        {
            Deactivate(c);
        }
    }

    internal void StopTasksOwnedBy(SceneObject obj) => Tasks.StopOwnedBy(obj);

    private void Activate(Component c)
    {
        if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        // Awake needs an active object but not an enabled component. The flag is set before the
        // call, so a nested Activate from inside Awake can't run it twice.
        if (!c.Awoken)
        {
            c.Awoken = true;
            Invoke(c, LifecycleCall.Awake);
            // Awake may have destroyed the component or deactivated its object, in which case
            // OnEnable must not follow.
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy)
            {
                return;
            }
        }

        if (c.Enabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Invoke(c, LifecycleCall.OnEnable);
            // PendingStart keeps a component that is disabled and enabled again before its Start
            // from entering the queue twice.
            if (!c.Started && !c.PendingStart && !c.IsDestroyed)
            {
                c.PendingStart = true;
                _pendingStart.Add(c);
            }
        }
    }

    private void Deactivate(Component c)
    {
        // OnDisable runs only to match an earlier OnEnable. Callers must deactivate before marking
        // the component destroyed, or the call is skipped.
        if (c.EnabledCalled && !c.IsDestroyed)
        {
            c.EnabledCalled = false;
            Invoke(c, LifecycleCall.OnDisable);
        }
    }

    internal void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        // Disable everything below first, then destroy, so OnDestroy handlers see a quiet subtree.
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            Deactivate(components[i]);
        }

        // Each child subtree is finished before this object's own OnDestroy. For a parent P with a
        // child C the order is P.OnDisable, C.OnDisable, C.OnDestroy, P.OnDestroy.
        while (obj.Transform.ChildCount > 0)
        {
            var child = obj.Transform.GetChild(obj.Transform.ChildCount - 1).SceneObject;
            Destroy(child);
        }

        // Marked before the handlers run, so an OnDestroy that destroys this object again returns
        // at the top.
        obj.MarkDestroyed();
        Tasks.StopOwnedBy(obj);
        for (var i = components.Count - 1; i >= 0; i--)
        {
            var c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            c.MarkDestroyed();
            // A component that never had Awake gets no OnDestroy either.
            if (c.Awoken)
            {
                Invoke(c, LifecycleCall.OnDestroy);
            }
        }

        if (obj.Transform.Parent != null)
        {
            obj.Transform.DetachForDestroy();
        }
        else
        {
            obj.Scene?.RemoveRoot(obj);
        }

        // Removing entries here would shift the lists while Step is looping over them by index.
        _needsCompaction = true;
    }

    internal void Destroy(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        Deactivate(c);
        Tasks.StopOwnedBy(c);
        c.MarkDestroyed();
        if (c.Awoken)
        {
            Invoke(c, LifecycleCall.OnDestroy);
        }

        c.SceneObject.RemoveComponent(c);
        _needsCompaction = true;
    }

    internal void MarkPersistent(SceneObject obj)
    {
        // Scenes hold root objects, so asking for a child moves its whole tree.
        var root = obj.Transform;
        while (root.Parent != null)
        {
            root = root.Parent;
        }

        var rootObj = root.SceneObject;
        if (rootObj.Scene == PersistentScene)
        {
            return;
        }

        rootObj.Scene?.RemoveRoot(rootObj);
        rootObj.MoveToScene(PersistentScene);
        PersistentScene.AddRoot(rootObj);
    }

    /// <summary>Sends focus gained or lost to every active component.</summary>
    public void SendApplicationFocus(bool hasFocus)
    {
        HasFocus = hasFocus;
        // Iterates over a copy because a handler may add components. The state is read at each
        // turn, so one disabled by an earlier handler is skipped.
        foreach (var c in _all.ToArray())
        {
            if (c.IsActiveAndEnabled)
            {
                Guard(c, () => c.OnApplicationFocus(hasFocus));
            }
        }
    }

    public void SendApplicationPause(bool paused)
    {
        foreach (var c in _all.ToArray())
        {
            if (c.IsActiveAndEnabled)
            {
                Guard(c, () => c.OnApplicationPause(paused));
            }
        }
    }

    public void SendApplicationQuit()
    {
        foreach (var c in _all.ToArray())
        {
            if (c.IsActiveAndEnabled)
            {
                Guard(c, c.OnApplicationQuit);
            }
        }
    }

    private static void Guard(Component c, Action call)
    {
        try
        {
            call();
        }
        catch (Exception ex)
        {
            Log.Error(c.GetType().Name + " on " + SafeName(c) + " failed: " + ex);
        }
    }

    /// <summary>
    /// Dispatches by enum so that the per-frame calls need no delegate allocated for each
    /// component.
    /// </summary>
    private static void Invoke(Component c, LifecycleCall call)
    {
        try
        {
            switch (call)
            {
                case LifecycleCall.Awake: c.Awake(); break;
                case LifecycleCall.OnEnable: c.OnEnable(); break;
                case LifecycleCall.Start: c.Start(); break;
                case LifecycleCall.Update: c.Update(); break;
                case LifecycleCall.LateUpdate: c.LateUpdate(); break;
                case LifecycleCall.OnDisable: c.OnDisable(); break;
                case LifecycleCall.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception ex)
        {
            // An engine keeps running when one behaviour throws; the error is logged with its origin.
            Log.Error(c.GetType().Name + "." + call + " on " + SafeName(c) + " failed: " + ex);
        }
    }

    /// <summary>
    /// Runs inside catch blocks, where an exception from reading the name would escape and stop the
    /// caller's loop.
    /// </summary>
    private static string SafeName(Component c)
    {
        try
        {
            return c.Name;
        }
        catch (InvalidOperationException)
        {
            return "?";
        }
    }
}
