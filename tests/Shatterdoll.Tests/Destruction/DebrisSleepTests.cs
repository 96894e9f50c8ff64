/*
 * Strikes the VoxelPlayground scene at the screen centre with the DevHitTool every tenth frame and
 * then watches the debris cubes. One test checks that the pile falls asleep, stays exactly in
 * place and collides again with the barrel it came from; the other checks that the smallest debris
 * limit holds once pieces settle. Both switch on the static DevMode.Enabled and restore it in a
 * finally block, so a failed assertion does not leak the setting into other tests.
 */
using System.Numerics;
using Shardwell;
using Shatterdoll.Engine;
using Shatterdoll.Tests.Shell;

namespace Shatterdoll.Tests.Destruction;

/// <summary>Debris of the playground as a player makes it: thrown out, settled, asleep.</summary>
public sealed class DebrisSleepTests
{
    [Fact]
    public void ThePlaygroundsDebrisPileFallsAsleepSoonAfterTheLastHit()
    {
        using var game = new GameContent();
        var was = DevMode.Enabled;
        DevMode.Enabled = true;
        try
        {
            SceneManager.LoadSceneNow("VoxelPlayground");
            var tool = game.World.FindObjectOfType<DevHitTool>()!;
            var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
            var passedThrough = 0;
            // 400 frames with a hit on every tenth make 40 hits over 8 s.
            for (var f = 0; f < 400; f++)
            {
                if (f % 10 == 0)
                {
                    tool.HitAt(centre);
                }

                game.World.RunFrame(0.02f);
                // The peak is kept because the count of waiting cubes changes from frame to frame
                // and may be back at zero by the end; without a DebrisClearance it counts as 0.
                passedThrough = Math.Max(passedThrough, game.World.Find("Barrel (active, hit effect)")!.GetComponentInChildren<DebrisClearance>()?.Waiting ?? 0);
            }

            game.World.RunFor(5f, 0.02f);

            var cubes = Debris(game.World);
            Assert.True(cubes.Count > 300, $"only {cubes.Count} debris cubes were thrown");
            var awake = cubes.Count(c => !c.IsSleeping);
            // Up to one cube in twenty may still be awake: with 340 cubes that is 17, as the
            // division rounds down.
            Assert.True(awake <= cubes.Count / 20, $"{awake} of {cubes.Count} debris cubes are still awake 5 s after the last hit");

            // New cubes passed through the barrel they left; those that are out collide with it again.
            Assert.True(passedThrough > 0);
            var hull = game.World.Find("Barrel (active, hit effect)")!.GetComponentInChildren<MeshCollider>()!;
            var box = hull.GetComponent<MeshRenderer>()!.WorldBounds;
            var physics = game.World.RequireSystem<PhysicsWorld>();
            // For a cube inside the bounds the closest point is its own position, giving distance
            // 0, so only cubes more than 0.2 clear of the barrel are kept.
            var outside = cubes.Where(c => Vector3.Distance(box.ClosestPoint(c.Node.Position), c.Node.Position) > 0.2f).ToList();
            Assert.NotEmpty(outside);
            Assert.All(outside, c => Assert.False(physics.GetIgnoreCollision(c.GetComponent<BoxCollider>()!, hull)));

            // Once asleep the pile stays so, to the last digit, while the game runs on.
            var sleeping = cubes.Where(c => c.IsSleeping).ToList();
            var poses = sleeping.Select(c => (c.Node.Position, c.Node.Rotation)).ToList();
            game.World.RunFor(5f, 0.02f);
            Assert.All(sleeping, c => Assert.True(c.IsSleeping));
            // The poses are compared without tolerance, so even a tiny drift of a sleeping body
            // fails.
            Assert.Equal(poses, sleeping.Select(c => (c.Node.Position, c.Node.Rotation)));
        }
        finally
        {
            DevMode.Enabled = was;
        }
    }

    [Fact]
    public void WithTheSmallestDebrisLimitThePlaygroundKeepsThatManyPiecesOnceTheySettle()
    {
        using var settings = new SettingsScope();
        using var game = new GameContent();
        var was = DevMode.Enabled;
        DevMode.Enabled = true;
        try
        {
            Settings.DebrisLimit = Settings.DebrisLimits[1];
            // The limit is applied before the scene loads, so it already holds for the first piece
            // thrown.
            Settings.ApplyDebrisLimit(game.World);
            var limit = game.World.RequireSystem<DebrisLimit>();
            SceneManager.LoadSceneNow("VoxelPlayground");
            var tool = game.World.FindObjectOfType<DevHitTool>()!;
            var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
            var most = 0;
            var takenInFlight = 0;
            for (var f = 0; f < 600; f++)
            {
                // The last hit falls on frame 440, which leaves about 3.2 s for the pieces to
                // settle and the surplus to go.
                if (f % 10 == 0 && f < 450)
                {
                    tool.HitAt(centre);
                }

                game.World.RunFrame(0.02f);
                most = Math.Max(most, limit.Count);
                // Progress 0 marks a piece whose fade has only just begun. If it still moves
                // faster than 0.5 it was taken in flight, and the sum over the frames must stay 0.
                takenInFlight += Debris(game.World).Count(c => c.SceneObject.GetComponent<DebrisFade>() is { Progress: 0f } && c.Velocity.Length() > 0.5f);
            }

            // The count has to rise above 500 on the way, or the final range would hold without
            // the limit doing anything.
            Assert.True(most > 500, $"only {most} pieces were thrown");
            Assert.Equal(0, takenInFlight);
            Assert.InRange(limit.Count, 1, 500);
            Assert.InRange(Debris(game.World).Count(c => c.IsActiveAndEnabled), 1, 500);
        }
        finally
        {
            DevMode.Enabled = was;
        }
    }

    private static List<RigidBody> Debris(World world) =>
        [.. world.FindObjectsOfType<RigidBody>().Where(rb => rb.SceneObject.Name == VoxelObject.DebrisCubeName)];
}
