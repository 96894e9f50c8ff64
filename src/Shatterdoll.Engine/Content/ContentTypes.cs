using System.Reflection;

namespace Shatterdoll.Engine;

/// <summary>
/// Finds the component types that documents name, by simple name ("RigidBody") or full name
/// ("Shardwell.VoxelObject"), across a set of assemblies (the engine's always among them). A
/// simple name that two assemblies or namespaces share is an error naming both.
/// </summary>
public sealed class ContentTypes
{
    private static readonly object Gate = new();
    private static readonly List<Assembly> Registered = [];
    private static ContentTypes? loaded;
    private static int loadedAssemblyCount;
    private readonly Dictionary<string, List<Type>> bySimpleName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> byFullName = new(StringComparer.Ordinal);

    public ContentTypes(IEnumerable<Assembly> assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        var set = new List<Assembly> { typeof(Component).Assembly };
        foreach (var a in assemblies)
        {
            if (a is not null && !set.Contains(a))
            {
                set.Add(a);
            }
        }

        Assemblies = set;
        foreach (var a in set)
        {
            foreach (var t in TypesOf(a))
            {
                if (t is null || !typeof(Component).IsAssignableFrom(t) || t == typeof(Component) || t.IsGenericTypeDefinition)
                {
                    continue;
                }

                var full = t.FullName ?? t.Name;
                byFullName[full] = t;
                // Nested types also answer to Outer.Inner, the way code names them.
                byFullName.TryAdd(full.Replace('+', '.'), t);
                if (!bySimpleName.TryGetValue(t.Name, out var list))
                {
                    bySimpleName[t.Name] = list = [];
                }

                list.Add(t);
            }
        }
    }

    /// <summary>
    /// The types scene loading uses unless told otherwise: the engine, every loaded assembly
    /// that references it, and those passed to <see cref="Register"/>. Rebuilt when more
    /// assemblies have loaded since.
    /// </summary>
    public static ContentTypes Default
    {
        get
        {
            lock (Gate)
            {
                var all = AppDomain.CurrentDomain.GetAssemblies();
                if (loaded is null || all.Length != loadedAssemblyCount)
                {
                    var engineName = typeof(Component).Assembly.GetName().Name;
                    var search = all.Where(a => !a.IsDynamic && a.GetReferencedAssemblies().Any(r => r.Name == engineName))
                        .Concat(Registered);
                    loaded = new ContentTypes(search);
                    loadedAssemblyCount = all.Length;
                }

                return loaded;
            }
        }
    }

    /// <summary>The assemblies searched, the engine's first.</summary>
    public IReadOnlyList<Assembly> Assemblies { get; }

    /// <summary>Adds an assembly to <see cref="Default"/> even before any of its types is used (the app registers the game's).</summary>
    public static void Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (Gate)
        {
            if (!Registered.Contains(assembly))
            {
                Registered.Add(assembly);
                loaded = null;
            }
        }
    }

    /// <summary>The component type of that name, or null with the reason in error.</summary>
    public Type? FindComponent(string name, out string error)
    {
        ArgumentNullException.ThrowIfNull(name);
        error = string.Empty;
        if (byFullName.TryGetValue(name, out var full))
        {
            return full;
        }

        if (bySimpleName.TryGetValue(name, out var list))
        {
            if (list.Count == 1)
            {
                return list[0];
            }

            error = $"ambiguous type '{name}': {string.Join(", ", list.Select(t => t.FullName).Order(StringComparer.Ordinal))}; write the full name";
            return null;
        }

        var near = bySimpleName.Keys.FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));
        error = near is null
            ? $"unknown type '{name}'"
            : $"unknown type '{name}' (did you mean '{near}'?)";
        return null;
    }

    private static IEnumerable<Type?> TypesOf(Assembly a)
    {
        try
        {
            return a.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types;
        }
    }
}
