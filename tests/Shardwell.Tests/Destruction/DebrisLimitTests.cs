using System.Numerics;
using Shatterdoll.Engine;

namespace Shardwell.Tests.Destruction;

/// <summary>The debris limit: off keeps every piece; on, the oldest settled pieces fade out and go, never one still in flight.</summary>
public sealed class DebrisLimitTests : IDisposable
{
    private const float Step = 0.02f;
    private readonly World world = new();

    public DebrisLimitTests() => world.RequireSystem<PhysicsWorld>().Repeatable = true;

    public void Dispose() => world.Dispose();

    private DebrisLimit Limit => world.RequireSystem<DebrisLimit>();

    [Fact]
    public void WithTheLimitOffNoPieceIsEverRemoved()
    {
        var pieces = Pieces(flying: 0, resting: 40);
        world.RunFor(12f, Step);

        Assert.All(pieces, p => Assert.False(p.IsDestroyed));
        Assert.All(pieces, p => Assert.Null(p.GetComponent<DebrisFade>()));
        Assert.Equal(40, Limit.Count);
    }

    [Fact]
    public void AboveTheLimitTheOldestSettledPiecesFadeOutAndGoAndPiecesInFlightStay()
    {
        // The three oldest never settle (they spin in the air); the next 27 lie on the floor.
        var pieces = Pieces(flying: 3, resting: 27);
        world.RunFor(2f, Step);
        Assert.All(pieces.Skip(3), p => Assert.True(p.GetComponent<RigidBody>()!.IsSleeping, p.Name));
        var scale = pieces[3].Node.LocalScale.X;

        Limit.Limit = 20;
        world.RunFrames(3, Step);

        // Ten over: the ten oldest settled ones (4th to 13th) fade, out of the simulation at once.
        var fading = pieces.Where(p => p.GetComponent<DebrisFade>() is not null).ToList();
        Assert.Equal(pieces.Skip(3).Take(10), fading);
        Assert.All(fading, p => Assert.False(p.GetComponent<RigidBody>()!.IsActiveAndEnabled));
        world.RunFor(DebrisFade.Seconds / 2f, Step);
        Assert.All(fading, p => Assert.InRange(p.Node.LocalScale.X, 0.2f * scale, 0.8f * scale));
        Assert.All(fading, p => Assert.False(p.IsDestroyed));

        world.RunFor(DebrisFade.Seconds, Step);
        Assert.All(fading, p => Assert.True(p.IsDestroyed));
        Assert.Equal(pieces.Take(3).Concat(pieces.Skip(13)), pieces.Where(p => !p.IsDestroyed));
        Assert.Equal(20, Limit.Count);

        // New debris, still falling, pushes the next five oldest settled pieces out; the new ones stay.
        var falling = Pieces(flying: 0, resting: 5, height: 3f);
        world.RunFrames(3, Step);
        Assert.All(falling, p => Assert.False(p.GetComponent<RigidBody>()!.IsSleeping));
        Assert.Equal(pieces.Skip(13).Take(5), pieces.Where(p => p.GetComponent<DebrisFade>() is not null));
        world.RunFor(4f, Step);
        Assert.Equal(20, Limit.Count);
        Assert.All(falling, p => Assert.False(p.IsDestroyed));
        Assert.All(pieces.Take(3), p => Assert.False(p.IsDestroyed));
        Assert.All(pieces.Skip(18), p => Assert.False(p.IsDestroyed));
    }

    // Debris-sized cubes with the debris cubes' drags, registered oldest first: a few spinning in
    // the air for ever (no gravity, no drag), then a row on (or above) a floor.
    private List<SceneObject> Pieces(int flying, int resting, float height = 0.05f)
    {
        if (world.Find("floor") is null)
        {
            var floor = new SceneObject(world, "floor");
            floor.Node.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        }

        var pieces = new List<SceneObject>();
        for (var i = 0; i < flying + resting; i++)
        {
            var cube = new SceneObject(world, VoxelObject.DebrisCubeName);
            Limit.Add(cube);
            var air = i < flying;
            cube.Node.Position = air ? new Vector3(i, 5f, 0f) : new Vector3((i - flying) * 0.3f, height, height > 1f ? 3f : 0f);
            cube.Node.LocalScale = new Vector3(0.1f);
            cube.AddComponent<BoxCollider>();
            var body = cube.AddComponent<RigidBody>();
            body.Mass = 0.02f;
            body.SettleDrag = air ? 0f : VoxelObject.DebrisSettleDrag;
            body.RestTime = VoxelObject.DebrisRestTime;
            if (air)
            {
                body.UseGravity = false;
                body.AngularDrag = 0f;
                body.AngularVelocity = new Vector3(0f, 20f, 0f);
            }

            pieces.Add(cube);
        }

        return pieces;
    }
}
