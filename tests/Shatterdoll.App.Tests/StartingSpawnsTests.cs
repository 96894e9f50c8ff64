/*
 * Runs the game host headless for a single frame and checks where the weapons named in the Spawn
 * option are placed. The test supplies its own scene, which holds only a camera and a SpawnProbe,
 * and shares the list seen with that probe. During the frame the probe looks the weapons up by
 * name and records their positions, and once Run has returned the test compares the list with the
 * expected stack.
 */
using System.Numerics;
using Shatterdoll.App;
using Shatterdoll.Engine;

namespace Shatterdoll.App.Tests;

public sealed class StartingSpawnsTests : IDisposable
{
    private readonly string profile = Directory.CreateTempSubdirectory("shatterdoll-spawn-").FullName;
    private readonly PackedFilesScope content = new();

    public void Dispose()
    {
        content.Dispose();
        Directory.Delete(profile, recursive: true);
    }

    [Fact]
    public void SpawnedWeaponsStartWhereTheMenuPutsThemOneAboveTheOther()
    {
        var seen = new List<(string Name, Vector3 Position)>();
        var host = new GameHost
        {
            LoadScene = (world, _) =>
            {
                world.LoadSceneNow("spawn test", -1, w =>
                {
                    var camera = new SceneObject(w, "Main Camera") { Tag = Camera.MainCameraTag };
                    camera.AddComponent<Camera>();
                    camera.Node.Position = new Vector3(1f, 3f, -12f);
                    // Seen is set to the test's own list, so what the probe records can still be
                    // read after Run returns.
                    new SceneObject(w, "probe").AddComponent<SpawnProbe>().Seen = seen;
                });
                return true;
            },
        };

        // One frame too short for a physics step: the weapons are still where they were put.
        var code = host.Run(new AppOptions { Headless = true, Frames = 1, FixedDeltaTime = 0.001f, Spawn = ["Axe", "Pickaxe"], ProfileDirectory = profile }, TextWriter.Null, TextWriter.Null);

        Assert.Equal(0, code);
        // Names, positions and order must all match: the second weapon sits StackStep above the
        // first, at the same X and Z.
        Assert.Equal([("Axe", new Vector3(5f, 5f, 0f)), ("Pickaxe", new Vector3(5f, 5f + StartingSpawns.StackStep, 0f))], seen);
    }

    private sealed class SpawnProbe : Component
    {
        public List<(string Name, Vector3 Position)> Seen { get; set; } = [];

        protected override void Update()
        {
            foreach (var name in (string[])["Axe", "Pickaxe"])
            {
                // A weapon that is not found adds no entry, so the list comes out short and the
                // test's comparison fails.
                if (World.Find(name) is { } weapon)
                {
                    Seen.Add((name, weapon.Node.Position));
                }
            }
        }
    }
}
