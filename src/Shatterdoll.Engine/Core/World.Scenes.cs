namespace Shatterdoll.Engine;

public sealed partial class World
{
    /// <summary>Name of the loaded scene ("" before any load).</summary>
    public string SceneName { get; private set; } = string.Empty;

    /// <summary>Build index of the loaded scene, or -1.</summary>
    public int SceneBuildIndex { get; private set; } = -1;

    /// <summary>Raised after a scene was loaded and its objects woke.</summary>
    public event Action<string, int>? SceneLoaded;

    /// <summary>
    /// Replaces the current scene now: populate creates the new scene's objects first, then every
    /// object of the old scene (all but those kept across scenes) is destroyed, and the new objects
    /// wake together. When populate throws, the old scene stays as it was and the error passes on.
    /// </summary>
    public void LoadSceneNow(string name, int buildIndex, Action<World> populate)
    {
        ArgumentNullException.ThrowIfNull(populate);
        var old = SceneRoots();
        using (SuspendActivation())
        {
            populate(this);
            Unload(old);
            SceneName = name;
            SceneBuildIndex = buildIndex;
        }

        SceneLoaded?.Invoke(name, buildIndex);
    }

    /// <summary>Loads a scene at the end of this frame, as a request made during a frame should.</summary>
    public void RequestSceneLoad(string name, int buildIndex, Action<World> populate)
    {
        ArgumentNullException.ThrowIfNull(populate);
        pendingSceneLoad = () => LoadSceneNow(name, buildIndex, populate);
    }

    /// <summary>Destroys every object that is not kept across scenes.</summary>
    public void UnloadScene() => Unload(SceneRoots());

    private SceneObject[] SceneRoots() =>
        [.. objects.Where(static o => !o.IsDestroyed && o.Node.Parent is null && !o.KeptFlag)];

    private void Unload(SceneObject[] roots)
    {
        foreach (var o in roots)
        {
            // An object of the old scene may have been kept or re-parented meanwhile.
            if (!o.IsDestroyed && o.Node.Parent is null && !o.KeptFlag)
            {
                DestroyImmediate(o);
            }
        }

        delayedDestroys.RemoveAll(static d => IsGone(d.Target));
        objects.RemoveAll(static o => o.IsDestroyed);
        destroyedSinceCompaction = 0;
    }
}
