/*
 * Loads Level1 with the game's content, runs it for about two seconds and checks that its three
 * starting weapons have come to rest near the figure without damaging it. The log recorder starts
 * before the level loads, so errors during loading fail the test too.
 */
using System.Numerics;
using Shatterdoll.Engine;
using Shatterdoll.Tests.Shell;

namespace Shatterdoll.Tests.Weapons;

public sealed class Level1WeaponTests
{
    [Fact]
    public void The_three_starting_weapons_lie_still_at_the_figures_feet_without_hurting_it()
    {
        using var settings = new SettingsScope();
        using var game = new GameContent();
        using var log = Log.Record();
        SceneManager.LoadSceneNow("Level1");
        for (var t = 0f; t < 2f; t += 0.02f)
        {
            game.World.RunFrame(0.02f);
        }

        var torso = game.World.Find("Ragdoll/torso")!.Node.Position;
        foreach (var name in (string[])["Axe", "Pickaxe", "BaseballBat"])
        {
            var weapon = game.World.Find(name);
            Assert.NotNull(weapon);
            var body = weapon.GetComponent<RigidBody>()!;
            Assert.NotNull(weapon.GetComponent<StandardMeleeWeapon>());
            Assert.InRange(body.Position.Y, 0f, 0.9f);
            Assert.True(body.Velocity.Length() < 0.1f, $"{name} still moves at {body.Velocity}");
            // Distance is measured over the floor, in x and z only, so the torso's height above
            // the weapons does not count.
            var apart = new Vector2(body.Position.X - torso.X, body.Position.Z - torso.Z).Length();
            Assert.InRange(apart, 1.5f, 6f);
        }

        Assert.All(game.World.FindObjectsOfType<Limb>(), l => Assert.Equal(0f, l.VoxelDestroyDamage));
        Assert.Empty(log.Errors);
    }
}
