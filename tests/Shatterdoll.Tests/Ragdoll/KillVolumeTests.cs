/*
 * Loads every scene of the build list in turn, runs one frame and looks for an enabled trigger
 * collider on an object that has a DeathZone. Scenes without one are gathered by name and reported
 * together at the end, while a volume that reaches up to a body fails the test at once.
 */
using Shatterdoll.Engine;
using Shatterdoll.Tests.Shell;

namespace Shatterdoll.Tests.Ragdoll;

public sealed class KillVolumeTests : IDisposable
{
    private readonly GameSession session = new();

    private GameContent game => session.Game;

    public void Dispose() => session.Dispose();

    [Fact]
    public void Every_scene_of_the_build_list_has_a_kill_volume_below_its_floor()
    {
        var missing = new List<string>();
        foreach (var scene in SceneManager.BuildList)
        {
            SceneManager.LoadSceneNow(scene);
            game.World.RunFrame(0.02f);
            var volumes = game.World.FindObjectsOfType<DeathZone>()
                .Where(z => z.SceneObject.GetComponents<Collider>().Any(c => c.IsTrigger && c.Enabled))
                .ToList();
            if (volumes.Count == 0)
            {
                missing.Add(scene);
                continue;
            }

            // Below everything standing in the scene, so it catches what falls and nothing that stands.
            var top = volumes.Max(z => z.SceneObject.GetComponent<Collider>()!.Bounds.Max.Y);
            // A body counts by its node's position, not its lower face. With no bodies the limit
            // falls back to 0, so the volume must still lie below y = 0.
            var lowestBody = game.World.FindObjectsOfType<RigidBody>().Select(b => b.Node.Position.Y).DefaultIfEmpty(0f).Min();
            Assert.True(top < lowestBody, $"{scene}: the kill volume reaches up to {top}, above a body at {lowestBody}");
        }

        Assert.True(missing.Count == 0, $"scenes without a kill volume (a trigger collider with a DeathZone): {string.Join(", ", missing)}");
    }
}
