using System.Reflection;

namespace Shatterdoll.Engine;

/// <summary>
/// Loads every template and scene under a content folder, and checks the build list, without
/// waking a single component, and reports every unknown type, field, reference and bad value.
/// The engine's tests run it with the engine's assemblies, the game's tests with the game's.
/// </summary>
public sealed class ContentValidator
{
    private readonly ContentTypes types;

    /// <summary>Component types are looked up in these assemblies (the engine's is always included).</summary>
    public ContentValidator(IEnumerable<Assembly> assemblies) => types = new ContentTypes(assemblies);

    /// <summary>
    /// The faults of every document under contentRoot, one message each; empty when all is well.
    /// Points <see cref="PackedFiles"/> at contentRoot and clears <see cref="Resources"/>' caches.
    /// </summary>
    public IReadOnlyList<string> Validate(string contentRoot)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        var root = Path.GetFullPath(contentRoot);
        if (!Directory.Exists(root))
        {
            return [$"{contentRoot}: no such content folder"];
        }

        PackedFiles.Initialise(root);
        Resources.ClearCache();
        var faults = new List<string>();
        var previous = World.Current;
        var world = new World();
        try
        {
            // Held suspended throughout: nothing built here ever wakes.
            using (world.SuspendActivation())
            {
                foreach (var path in Documents(root, Resources.TemplatesFolder))
                {
                    Check(faults, () => Resources.LoadTemplate(world, path, types));
                }

                var list = new List<string>();
                Check(faults, () => list = SceneManager.ReadBuildList());
                for (var i = 0; i < list.Count; i++)
                {
                    if (!PackedFiles.Exists(SceneManager.SceneFile(list[i])))
                    {
                        faults.Add($"{SceneManager.BuildListFile}: [{i}]: no scene '{list[i]}' ({SceneManager.SceneFile(list[i])} does not exist)");
                    }
                }

                foreach (var path in Documents(root, "scenes"))
                {
                    if (path == "build")
                    {
                        continue;
                    }

                    Check(faults, () =>
                    {
                        foreach (var o in ContentLoader.LoadSceneFile(world, SceneManager.SceneFile(path), types))
                        {
                            world.DestroyImmediate(o);
                        }
                    });
                }
            }
        }
        finally
        {
            world.Dispose();
            Resources.ClearCache();
            World.Current = previous;
        }

        return faults.Distinct().ToList();
    }

    private static IEnumerable<string> Documents(string root, string folder)
    {
        var dir = Path.Combine(root, folder);
        if (!Directory.Exists(dir))
        {
            return [];
        }

        return Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(dir, f).Replace('\\', '/')[..^5])
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    private static void Check(List<string> faults, Action load)
    {
        try
        {
            load();
        }
        catch (ContentException e)
        {
            if (e.Errors.Count == 0)
            {
                faults.Add(e.Message);
            }

            faults.AddRange(e.Errors.Select(x => x.ToString()));
        }
        catch (Exception e) when (e is ArgumentException or IOException or InvalidOperationException)
        {
            faults.Add(e.Message);
        }
    }
}
