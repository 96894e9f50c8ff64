/*
 * Fills a world with a fixed demo scene that needs no scene file. Load checks the build index and
 * hands Populate to the world as a callback, so the objects are made as part of the world's own
 * scene load. Populate sets the ambient light and creates camera, lights and particles itself, and
 * leaves the solid shapes to Box and VoxelStack. Creating a SceneObject with the world is what
 * places it there, so nothing is collected or returned.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.App;

/// <summary>
/// A small scene built in code, shown until scenes come from the content folder: a floor slab, a
/// few coloured boxes and a stack of small voxel-sized cubes under a shadow-casting sun, a warm
/// point light, a spray of particles, and the main camera.
/// </summary>
public static class PlaceholderScene
{
    public const string Name = "Placeholder";

    /// <summary>Loads the placeholder as build index <paramref name="index"/>; only index 0 exists.</summary>
    public static bool Load(World world, int index)
    {
        ArgumentNullException.ThrowIfNull(world);
        // The index is checked before the world is touched, so a refused load leaves the current
        // scene as it was.
        if (index != 0)
        {
            return false;
        }

        world.LoadSceneNow(Name, index, Populate);
        return true;
    }

    private static void Populate(World world)
    {
        // This is a static setting, not part of any object in the world.
        RenderSettings.AmbientLight = new Color(0.34f, 0.37f, 0.45f);

        var camera = new SceneObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        // The view direction is target minus position, here (0, -2.8, 7.5), about 20 degrees
        // downward. The position is written twice, so change both copies together or the camera
        // will look past its target.
        camera.Node.SetPositionAndRotation(new Vector3(0f, 3.6f, -7f), Rotation.LookRotation(new Vector3(0f, 0.8f, 0.5f) - new Vector3(0f, 3.6f, -7f)));
        camera.AddComponent<Camera>().clearColor = new Color(0.16f, 0.22f, 0.32f);

        var sun = new SceneObject(world, "Sun");
        sun.Node.LocalRotation = Rotation.Euler(50f, -35f, 0f);
        // No type is set here, unlike for the lamp, so the sun relies on the default type of
        // Light.
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.96f, 0.88f);
        light.intensity = 0.95f;
        light.shadows = LightShadows.Soft;

        var lamp = new SceneObject(world, "Lamp");
        lamp.Node.LocalPosition = new Vector3(-3.5f, 1.5f, -1.5f);
        var point = lamp.AddComponent<Light>();
        point.type = LightType.Point;
        point.color = new Color(1f, 0.55f, 0.2f);
        point.intensity = 1.2f;
        point.range = 6f;

        Box(world, "Floor", new Vector3(0f, -0.25f, 0f), new Vector3(18f, 0.5f, 14f), 0f, new Color(0.55f, 0.57f, 0.6f));
        Box(world, "Red Box", new Vector3(-2.2f, 0.75f, 0.5f), new Vector3(1.5f), 20f, new Color(0.85f, 0.2f, 0.18f));
        Box(world, "Green Box", new Vector3(0.4f, 0.5f, -1.2f), new Vector3(1f), -15f, new Color(0.25f, 0.7f, 0.3f));
        Box(world, "Blue Pillar", new Vector3(2.6f, 1.25f, 1.5f), new Vector3(1f, 2.5f, 1f), 35f, new Color(0.2f, 0.4f, 0.85f));
        VoxelStack(world, new Vector3(-0.2f, 0f, 2.2f));

        var sparks = new SceneObject(world, "Sparks");
        // X and Z match the lamp, so the sparks rise beneath the light that tints them; the -90
        // degree pitch turns the emitter upward.
        sparks.Node.SetPositionAndRotation(new Vector3(-3.5f, 0.2f, -1.5f), Rotation.Euler(-90f, 0f, 0f));
        var emitter = sparks.AddComponent<ParticleEmitter>();
        emitter.simulationSpace = ParticleSimulationSpace.World;
        emitter.startColor = new Color(1f, 0.75f, 0.3f);
        emitter.startSize = 0.18f;
        emitter.startSpeed = 4f;
        emitter.startLifetime = 1.4f;
        emitter.gravityModifier = 0.6f;
        emitter.shapeRadius = 0.1f;
        emitter.shapeAngle = 20f;
        emitter.emissionRate = 60f;
        emitter.burstCount = 40;
    }

    /// <summary>
    /// Position is the centre of the box, so one that stands on the floor, whose top is at y = 0,
    /// needs half its height as y: the pillar is 2.5 high and sits at 1.25.
    /// </summary>
    private static void Box(World world, string name, Vector3 position, Vector3 size, float yaw, Color color)
    {
        var box = new SceneObject(world, name);
        box.Node.LocalPosition = position;
        box.Node.LocalScale = size;
        box.Node.LocalRotation = Rotation.Euler(0f, yaw, 0f);
        box.AddComponent<MeshHolder>().mesh = Primitives.CubeMesh();
        box.AddComponent<MeshRenderer>().material = new Material(name) { color = color };
    }

    // One mesh of many small coloured cubes, as the voxel models will be drawn.
    private static void VoxelStack(World world, Vector3 origin)
    {
        const float cell = 0.25f;
        var cube = Primitives.CubeMesh();
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        for (var y = 0; y < 6; y++)
        {
            // Integer division narrows the stack by one cube every second layer: 4, 4, 3, 3, 2, 2
            // across, which with 3 in depth makes 54 cubes.
            for (var x = 0; x < 4 - (y / 2); x++)
            {
                for (var z = 0; z < 3; z++)
                {
                    // Neighbouring cubes differ in the parity of x + y + z, which gives a
                    // checkerboard of two shades.
                    var shade = ((x + y + z) % 2) * 0.08f;
                    var color = new Color(0.95f - shade, 0.78f - (y * 0.08f), 0.25f + (y * 0.1f));
                    // The half cell moves each cube's centre so that the stack's lowest corner,
                    // not its middle, lies at the origin.
                    var offset = new Vector3((x + 0.5f) * cell, (y + 0.5f) * cell, (z + 0.5f) * cell);
                    // Taken before this cube's vertices are added: its triangle indices count from
                    // 0 and must be shifted past all earlier cubes, or every cube would draw the
                    // first one.
                    var first = vertices.Count;
                    foreach (var v in cube.Vertices)
                    {
                        vertices.Add((v * cell) + offset);
                        colors.Add(color);
                    }

                    normals.AddRange(cube.Normals);
                    triangles.AddRange(cube.Triangles.Select(i => i + first));
                }
            }
        }

        var mesh = new Mesh("Voxel Stack") { Vertices = [.. vertices] };
        mesh.SetTriangles([.. triangles]);
        mesh.Normals = [.. normals];
        mesh.Colors = [.. colors];
        // Bounds depend on the vertices, so this comes after they are set.
        mesh.RecalculateBounds();

        var stack = new SceneObject(world, "Voxel Stack");
        stack.Node.LocalPosition = origin;
        stack.AddComponent<MeshHolder>().mesh = mesh;
        stack.AddComponent<MeshRenderer>().shadowCastingMode = ShadowCastingMode.TwoSided;
    }
}
