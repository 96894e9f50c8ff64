using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.App;

/// <summary>
/// Places the weapons of --spawn into the starting scene where the weapon menu places them: 4 units
/// right of and 2 above the main camera, at depth 0, with the template's own rotation. A second
/// and later weapon go one <see cref="StackStep"/> higher each, so they fall onto one another
/// instead of starting inside one another.
/// </summary>
internal static class StartingSpawns
{
    public const float StackStep = 1.5f;

    /// <summary>The template paths of the names, or the first one the content lacks.</summary>
    public static (List<SceneObject> Templates, string? Error) Find(IReadOnlyList<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var templates = new List<SceneObject>();
        foreach (var name in names)
        {
            var path = WeaponSelectionMenuGenerator.PrefabFolder + name;
            if (Resources.Load<SceneObject>(path) is not { } template)
            {
                return ([], $"--spawn: the weapon {name} has no template {path} in the content folder");
            }

            templates.Add(template);
        }

        return (templates, null);
    }

    /// <summary>Copies the templates into the world; false (and nothing placed) without a main camera.</summary>
    public static bool Place(World world, IReadOnlyList<SceneObject> templates)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(templates);
        if (templates.Count == 0)
        {
            return true;
        }

        if (Camera.Main is not { } camera)
        {
            return false;
        }

        var p = camera.Node.Position;
        for (var i = 0; i < templates.Count; i++)
        {
            var template = templates[i];
            var at = new Vector3(p.X + WeaponMenuEntry.SpawnOffset.X, p.Y + WeaponMenuEntry.SpawnOffset.Y + (i * StackStep), 0f);
            world.Instantiate(template, at, template.Node.LocalRotation).Name = template.Name;
        }

        return true;
    }
}
