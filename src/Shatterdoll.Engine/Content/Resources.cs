using System.Runtime.CompilerServices;

namespace Shatterdoll.Engine;

/// <summary>
/// Assets by path relative to the content folder, without extension, cached per path.
/// Templates ("Weapons/Prefabs/Axe" reads templates/Weapons/Prefabs/Axe.json) come back as
/// inactive objects kept in a hidden store of the world: instantiate them, never use them
/// directly. Other asset types (clips, sprites, meshes, materials) come from the loader their
/// subsystem registers with <see cref="RegisterLoader{T}"/>. Main thread only.
/// </summary>
public static class Resources
{
    /// <summary>Folder of the template documents inside the content folder.</summary>
    public const string TemplatesFolder = "templates";

    // Sounds are named by path in documents ("sounds/Explosion"); the engine's own asset types load out of the box.
    private static readonly Dictionary<Type, Func<string, object?>> Loaders = new()
    {
        [typeof(AudioClip)] = AudioClip.TryLoad,
    };

    private static readonly Dictionary<(Type Type, string Path), object> Cache = [];
    private static readonly ConditionalWeakTable<World, TemplateStore> Stores = new();

    /// <summary>Bumped by <see cref="ClearCache"/> so that other caches of content (the build list) follow.</summary>
    internal static int Generation { get; private set; }

    /// <summary>
    /// The asset of type T at path, or null when there is none. Templates load for
    /// <see cref="SceneObject"/>, and for a component type the template's top object's component.
    /// A broken template document throws <see cref="ContentException"/>.
    /// </summary>
    public static T? Load<T>(string path)
        where T : class => (T?)Load(typeof(T), path);

    /// <summary>Untyped form of <see cref="Load{T}"/>.</summary>
    public static object? Load(Type type, string path)
    {
        ArgumentNullException.ThrowIfNull(type);
        var key = NormalisePath(path);
        if (type == typeof(SceneObject))
        {
            return LoadTemplate(RequireWorld(), key, ContentTypes.Default);
        }

        if (!Loaders.TryGetValue(type, out var loader))
        {
            if (typeof(Component).IsAssignableFrom(type) || type.IsInterface)
            {
                return LoadTemplate(RequireWorld(), key, ContentTypes.Default)?.GetComponent(type);
            }

            throw new InvalidOperationException($"No loader for {type.Name} assets; register one with Resources.RegisterLoader<{type.Name}>(...) before loading.");
        }

        if (Cache.TryGetValue((type, key), out var cached))
        {
            return cached;
        }

        var asset = loader(key);
        if (asset is null)
        {
            return null;
        }

        if (!type.IsInstanceOfType(asset))
        {
            throw new InvalidOperationException($"The {type.Name} loader returned a {asset.GetType().Name} for '{key}'.");
        }

        Cache[(type, key)] = asset;
        return asset;
    }

    /// <summary>
    /// Registers (or replaces) the loader of an asset type. It gets the normalised path
    /// ("Sounds/Hit", no extension), reads through <see cref="PackedFiles"/> and returns null
    /// when there is no such asset.
    /// </summary>
    public static void RegisterLoader<T>(Func<string, T?> loader)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(loader);
        if (typeof(T) == typeof(SceneObject))
        {
            throw new ArgumentException("Templates are built in; register loaders for other asset types.", nameof(loader));
        }

        RemoveLoader(typeof(T));
        Loaders[typeof(T)] = loader;
    }

    /// <summary>Forgets a loader and what it loaded (tests).</summary>
    internal static void RemoveLoader(Type type)
    {
        Loaders.Remove(type);
        Cache.Keys.Where(k => k.Type == type).ToList().ForEach(k => Cache.Remove(k));
    }

    /// <summary>True when documents can name assets of this type by path.</summary>
    public static bool HasLoader(Type type) => type == typeof(SceneObject) || Loaders.ContainsKey(type);

    /// <summary>
    /// Forgets every cached asset and destroys every loaded template (tests and tools that
    /// switch content folders). Templates handed out before stay usable only until then.
    /// </summary>
    public static void ClearCache()
    {
        Cache.Clear();
        foreach (var (world, store) in Stores.ToList())
        {
            store.Destroy(world);
        }

        Stores.Clear();
        Generation++;
    }

    /// <summary>The document of a template path: templates/{path}.json.</summary>
    public static string TemplateFile(string path) => $"{TemplatesFolder}/{NormalisePath(path)}.json";

    /// <summary>
    /// The template at path in world, built on first use into the world's hidden store; null
    /// when its document does not exist.
    /// </summary>
    internal static SceneObject? LoadTemplate(World world, string path, ContentTypes types)
    {
        var key = NormalisePath(path);
        var store = Stores.GetValue(world, static _ => new TemplateStore());
        if (store.Templates.TryGetValue(key, out var template) && !template.IsDestroyed)
        {
            return template;
        }

        var file = TemplateFile(key);
        if (!PackedFiles.Exists(file))
        {
            return null;
        }

        if (!store.Loading.Add(key))
        {
            throw new ContentException([new ContentError(file, string.Empty, string.Empty, $"template '{key}' contains itself")]);
        }

        try
        {
            template = ContentLoader.BuildTemplate(world, PackedFiles.ReadAllText(file), file, store.Holder(world).Node, types);
            store.Templates[key] = template;
            return template;
        }
        finally
        {
            store.Loading.Remove(key);
        }
    }

    /// <summary>"Weapons\Prefabs\Axe.json" and "/Weapons/Prefabs/Axe" both become "Weapons/Prefabs/Axe".</summary>
    internal static string NormalisePath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var p = path.Trim().Replace('\\', '/').Trim('/');
        if (p.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
        {
            p = p[..^5];
        }

        if (p.Length == 0 || p.Split('/').Any(s => s is "" or "." or ".."))
        {
            throw new ArgumentException($"'{path}' is no content path; write it relative to the content folder, such as \"Weapons/Prefabs/Axe\".", nameof(path));
        }

        return p;
    }

    private static World RequireWorld() =>
        World.Current ?? throw new InvalidOperationException("No world is running; create a World before loading templates.");

    /// <summary>One world's loaded templates, under an inactive holder that no search sees.</summary>
    private sealed class TemplateStore
    {
        private SceneObject? holder;

        public Dictionary<string, SceneObject> Templates { get; } = new(StringComparer.Ordinal);

        public HashSet<string> Loading { get; } = new(StringComparer.Ordinal);

        public SceneObject Holder(World world)
        {
            if (holder is null || holder.IsDestroyed)
            {
                holder = new SceneObject(world, "Templates") { AssetFlag = true, KeptFlag = true };
                holder.SetActive(false);
                Templates.Clear();
            }

            return holder;
        }

        public void Destroy(World world)
        {
            if (holder is { IsDestroyed: false })
            {
                world.DestroyImmediate(holder);
            }

            holder = null;
            Templates.Clear();
        }
    }
}
