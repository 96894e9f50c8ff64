using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Shatterdoll.Engine;

/// <summary>
/// Scenes by build index or name over <see cref="World.Current"/>. The build list is
/// scenes/build.json: an array of scene names or paths below scenes/ ("Levels/Level1" is
/// scenes/Levels/Level1.json), in build order. <see cref="LoadScene(int)"/> replaces the scene
/// at the end of the current frame; the Now forms replace it at once (start-up, tests).
/// </summary>
public static class SceneManager
{
    /// <summary>The build list document inside the content folder.</summary>
    public const string BuildListFile = "scenes/build.json";

    private static readonly ConditionalWeakTable<World, string> ActivePaths = new();
    private static List<string>? buildList;
    private static int buildListGeneration = -1;

    /// <summary>Scene paths in build order, as written in the build list (empty when there is none).</summary>
    public static IReadOnlyList<string> BuildList
    {
        get
        {
            if (buildList is null || buildListGeneration != Resources.Generation)
            {
                buildList = ReadBuildList();
                buildListGeneration = Resources.Generation;
            }

            return buildList;
        }
    }

    /// <summary>Number of scenes in the build list.</summary>
    public static int SceneCount => BuildList.Count;

    /// <summary>Build index of the loaded scene, or -1 (none, or one outside the build list).</summary>
    public static int ActiveSceneIndex => World.Current?.SceneBuildIndex ?? -1;

    /// <summary>Name of the loaded scene: the last part of its path ("" before any load).</summary>
    public static string ActiveSceneName => World.Current?.SceneName ?? string.Empty;

    /// <summary>Rereads the build list on next use (after the content folder changed).</summary>
    public static void ReloadBuildList() => buildList = null;

    /// <summary>The build index of a scene name or path, or -1 when the build list does not hold it.</summary>
    public static int GetBuildIndex(string nameOrPath)
    {
        var list = BuildList;
        var key = Resources.NormalisePath(nameOrPath);
        var exact = Enumerable.Range(0, list.Count).FirstOrDefault(i => list[i] == key, -1);
        if (exact >= 0)
        {
            return exact;
        }

        var byName = Enumerable.Range(0, list.Count).Where(i => NameOf(list[i]) == key).ToList();
        return byName.Count switch
        {
            0 => -1,
            1 => byName[0],
            _ => throw new ArgumentException(
                $"Scene name '{key}' is ambiguous in {BuildListFile}: {string.Join(", ", byName.Select(i => list[i]))}; give the path.", nameof(nameOrPath)),
        };
    }

    /// <summary>The path of the scene at a build index.</summary>
    public static string GetScenePath(int buildIndex)
    {
        var list = BuildList;
        if (buildIndex < 0 || buildIndex >= list.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex,
                $"The build list ({BuildListFile}) has {list.Count} scenes; use an index from 0 to {list.Count - 1}.");
        }

        return list[buildIndex];
    }

    /// <summary>Replaces the current scene with the one at buildIndex at the end of this frame.</summary>
    public static void LoadScene(int buildIndex) => Load(GetScenePath(buildIndex), buildIndex, now: false);

    /// <summary>Replaces the current scene with the named one at the end of this frame (build list names, or any scene path).</summary>
    public static void LoadScene(string nameOrPath)
    {
        var (path, index) = Find(nameOrPath);
        Load(path, index, now: false);
    }

    /// <summary>Replaces the current scene with the one at buildIndex now.</summary>
    public static void LoadSceneNow(int buildIndex) => Load(GetScenePath(buildIndex), buildIndex, now: true);

    public static void LoadSceneNow(string nameOrPath)
    {
        var (path, index) = Find(nameOrPath);
        Load(path, index, now: true);
    }

    /// <summary>Loads the active scene again at the end of this frame; objects kept across scenes stay.</summary>
    public static void ReloadScene()
    {
        var (path, index) = Active();
        Load(path, index, now: false);
    }

    public static void ReloadSceneNow()
    {
        var (path, index) = Active();
        Load(path, index, now: true);
    }

    /// <summary>The scene document of a path: scenes/{path}.json.</summary>
    public static string SceneFile(string path) => $"scenes/{Resources.NormalisePath(path)}.json";

    /// <summary>The build list as written: missing means empty; anything but an array of distinct paths is a fault.</summary>
    internal static List<string> ReadBuildList()
    {
        if (!PackedFiles.Exists(BuildListFile))
        {
            return [];
        }

        using var doc = DocumentBuilder.Parse(PackedFiles.ReadAllText(BuildListFile), BuildListFile);
        if (doc.RootElement.ValueKind != JsonValueKind.Array)
        {
            throw new ContentException([new ContentError(BuildListFile, string.Empty, string.Empty, "the build list is an array of scene names, such as [\"Level1\", \"Level2\"]")]);
        }

        var list = new List<string>();
        var errors = new List<ContentError>();
        var i = 0;
        foreach (var item in doc.RootElement.EnumerateArray())
        {
            var where = $"[{i++}]";
            string path;
            try
            {
                path = item.ValueKind == JsonValueKind.String
                    ? Resources.NormalisePath(item.GetString()!)
                    : throw new ArgumentException($"expected a scene name, not {item.ValueKind}");
            }
            catch (ArgumentException e)
            {
                errors.Add(new ContentError(BuildListFile, string.Empty, where, e.Message));
                continue;
            }

            if (list.Contains(path))
            {
                errors.Add(new ContentError(BuildListFile, string.Empty, where, $"'{path}' is listed twice"));
            }

            list.Add(path);
        }

        return errors.Count > 0 ? throw new ContentException(errors) : list;
    }

    private static string NameOf(string path) => path[(path.LastIndexOf('/') + 1)..];

    private static (string Path, int Index) Find(string nameOrPath)
    {
        var index = GetBuildIndex(nameOrPath);
        if (index >= 0)
        {
            return (BuildList[index], index);
        }

        var path = Resources.NormalisePath(nameOrPath);
        return PackedFiles.Exists(SceneFile(path))
            ? (path, -1)
            : throw new ArgumentException(
                $"No scene '{path}': the build list ({BuildListFile}) does not hold it and {SceneFile(path)} does not exist.", nameof(nameOrPath));
    }

    private static (string Path, int Index) Active()
    {
        var world = RequireWorld();
        if (ActivePaths.TryGetValue(world, out var path) && NameOf(path) == world.SceneName)
        {
            return (path, world.SceneBuildIndex);
        }

        if (world.SceneBuildIndex >= 0)
        {
            return (GetScenePath(world.SceneBuildIndex), world.SceneBuildIndex);
        }

        return world.SceneName.Length > 0
            ? Find(world.SceneName)
            : throw new InvalidOperationException("No scene has been loaded yet; load one before reloading.");
    }

    private static void Load(string path, int index, bool now)
    {
        var world = RequireWorld();
        var types = ContentTypes.Default;
        var file = SceneFile(path);
        // Read and parse before anything is unloaded: a missing or malformed file leaves the scene as it is.
        var doc = DocumentBuilder.Parse(ContentLoader.ReadDocument(file), file);
        void Populate(World w)
        {
            using (doc)
            {
                ActivePaths.AddOrUpdate(w, path);
                new DocumentBuilder(w, file, types).BuildScene(doc.RootElement);
            }
        }

        if (now)
        {
            world.LoadSceneNow(NameOf(path), index, Populate);
        }
        else
        {
            world.RequestSceneLoad(NameOf(path), index, Populate);
        }
    }

    private static World RequireWorld() =>
        World.Current ?? throw new InvalidOperationException("No world is running; create a World before loading scenes.");
}
