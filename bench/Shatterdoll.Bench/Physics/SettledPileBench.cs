using System.Numerics;
using BenchmarkDotNet.Attributes;
using Shatterdoll.Engine;

namespace Shatterdoll.Bench.Physics;

/// <summary>
/// One frame of a settled pile of 2,000 debris-sized cubes (0.15 units, with the debris cubes'
/// settling drag and rest time), dropped in a heap and left to settle: with sleeping on, against
/// the same pile with sleeping off (every cube awake, the baseline).
/// </summary>
[MemoryDiagnoser]
public class SettledPileBench
{
    private const float Step = 0.02f;
    private World asleep = null!;
    private World awake = null!;

    [GlobalSetup]
    public void Setup()
    {
        asleep = Build(sleeping: true);
        awake = Build(sleeping: false);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        asleep.Dispose();
        awake.Dispose();
    }

    [Benchmark(Baseline = true, Description = "2,000 cubes, all awake")]
    public void AllAwake() => awake.RunFrame(Step);

    [Benchmark(Description = "2,000 cubes, settled and asleep")]
    public void Settled() => asleep.RunFrame(Step);

    private static World Build(bool sleeping)
    {
        var world = new World();
        world.RequireSystem<PhysicsWorld>().AllowSleeping = sleeping;
        var floor = new SceneObject("floor");
        floor.Node.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        var random = new Random(7);
        for (var i = 0; i < 2000; i++)
        {
            var cube = new SceneObject("Cube");
            cube.Node.Position = new Vector3((random.NextSingle() - 0.5f) * 3f, 0.1f + (i / 200 * 0.2f) + random.NextSingle() * 0.1f, (random.NextSingle() - 0.5f) * 3f);
            cube.Node.LocalScale = new Vector3(0.15f);
            cube.AddComponent<BoxCollider>();
            var rb = cube.AddComponent<RigidBody>();
            rb.Mass = 0.02f;
            rb.SettleDrag = 15f;
            rb.RestTime = 0.3f;
        }

        world.RunFor(10f, Step);
        return world;
    }
}
