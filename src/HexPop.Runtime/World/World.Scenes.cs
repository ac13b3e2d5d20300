namespace HexPop.Runtime;

public sealed partial class World
{
    /// <summary>Registers the code that builds the scene of this name.</summary>
    public void RegisterScene(string name, Action<World> build) => _sceneBuilders[name] = build;

    public bool HasScene(string name) => _sceneBuilders.ContainsKey(name);

    /// <summary>Replaces every loaded scene (not the persistent one) with a fresh scene built by its builder.</summary>
    public void LoadScene(string name)
    {
        if (!_sceneBuilders.TryGetValue(name, out var build))
        {
            Log.Error("Scene '" + name + "' couldn't be loaded because it has not been registered");
            return;
        }

        foreach (var scene in _scenes.ToArray())
        {
            while (scene.RootCount > 0)
            {
                Destroy(scene.GetRoot(scene.RootCount - 1));
            }

            scene.IsLoaded = false;
        }

        _scenes.Clear();
        ActiveScene = new Scene(name, this);
        _scenes.Add(ActiveScene);
        build(this);
    }

    /// <summary>Starts a background load; progress is visible in the same frame and the scene swaps in two frames later.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        if (!_sceneBuilders.ContainsKey(name))
        {
            Log.Error("Scene '" + name + "' couldn't be loaded because it has not been registered");
            op.IsDone = true;
            return op;
        }

        _loads.Add(op);
        return op;
    }

    /// <summary>Active objects of all loaded scenes, persistent one included, by name or root-relative path.</summary>
    public SceneObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            var slash = name.IndexOf('/');
            var rootName = name[..slash];
            var rest = name[(slash + 1)..];
            foreach (var scene in AllScenes())
            {
                foreach (var root in scene.RootTransforms)
                {
                    if (root.SceneObject.Name == rootName && root.SceneObject.ActiveInHierarchy)
                    {
                        var found = root.Find(rest);
                        if (found != null && found.SceneObject.ActiveInHierarchy)
                        {
                            return found.SceneObject;
                        }
                    }
                }
            }

            return null;
        }

        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.RootTransforms)
            {
                var found = FindByName(root, name);
                if (found != null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>The first component of type T in the loaded scenes (active objects unless asked otherwise).</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        // Index loops: singleton lookups run this on hot paths and must not allocate.
        for (var s = 0; s <= _scenes.Count; s++)
        {
            var scene = s < _scenes.Count ? _scenes[s] : PersistentScene;
            for (var r = 0; r < scene.RootTransforms.Count; r++)
            {
                var found = scene.RootTransforms[r].SceneObject.GetComponentInChildren<T>(includeInactive);
                if (found != null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        for (var s = 0; s <= _scenes.Count; s++)
        {
            var scene = s < _scenes.Count ? _scenes[s] : PersistentScene;
            for (var r = 0; r < scene.RootTransforms.Count; r++)
            {
                scene.RootTransforms[r].SceneObject.GetComponentsInChildren(results, includeInactive);
            }
        }

        return results;
    }

    /// <summary>Every root of every loaded scene, the persistent scene last.</summary>
    public IEnumerable<Scene> AllScenes()
    {
        foreach (var s in _scenes)
        {
            yield return s;
        }

        yield return PersistentScene;
    }

    private static SceneObject? FindByName(Transform t, string name)
    {
        if (!t.SceneObject.ActiveSelf)
        {
            return null;
        }

        if (t.SceneObject.Name == name)
        {
            return t.SceneObject;
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = FindByName(t.GetChild(i), name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    private void AdvanceSceneLoads()
    {
        if (_loads.Count == 0)
        {
            return;
        }

        var op = _loads[0];
        if (--op.FramesLeft > 0)
        {
            op.Progress = 0.5f;
            return;
        }

        _loads.RemoveAt(0);
        LoadScene(op.SceneName);
        op.Progress = 1f;
        op.IsDone = true;
    }
}
