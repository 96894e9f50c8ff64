/*
 * Checks how blood bursts are sized and placed, and how the blood setting silences them. The
 * constructor builds a manager with one emitter by hand and runs a frame, so each test starts with
 * a woken manager and no particles. Tests then call EmitBlood directly and read the emitter
 * without running another frame. The last test leaves that manager alone and uses the one from the
 * game's content.
 */
using System.Numerics;
using Shatterdoll.Engine;
using Shatterdoll.Tests.Shell;

namespace Shatterdoll.Tests.Ragdoll;

public sealed class BloodTests : IDisposable
{
    private readonly SettingsScope settings = new();
    private readonly World world = new();
    private readonly BloodParticleManager manager;
    private readonly ParticleEmitter emitter;

    public BloodTests()
    {
        var obj = new SceneObject(world, BloodParticleManager.ObjectName);
        manager = obj.AddComponent<BloodParticleManager>();
        var burst = new SceneObject(world, "MeleeBlood");
        burst.Node.SetParent(obj.Node);
        emitter = burst.AddComponent<ParticleEmitter>();
        emitter.playOnAwake = false;
        emitter.simulationSpace = ParticleSimulationSpace.World;
        manager.MeleeBlood = emitter;
        // Half a particle per unit of amount, which the expected counts below rest on.
        manager.bloodAmount = 0.5f;
        world.RunFrame(0.02f);
    }

    public void Dispose()
    {
        world.Dispose();
        settings.Dispose();
    }

    /// <summary>
    /// The product is cut down to a whole number, not rounded: 10 × 0.5 gives 5, 1.5 × 0.5 = 0.75
    /// gives 0, and 3.99 × 0.5 = 1.995 gives 1. A negative amount gives no particles.
    /// </summary>
    [Theory]
    [InlineData(10f, 5)]
    [InlineData(1.5f, 0)]
    [InlineData(3.99f, 1)]
    [InlineData(-4f, 0)]
    public void A_hit_bursts_bloodAmount_times_amount_particles_at_the_hit(float amount, int particles)
    {
        var at = new Vector3(1, 2, 3);

        manager.EmitBlood(at, amount);

        Assert.Equal(particles, emitter.ParticleCount);
        Assert.Equal(at, emitter.Node.Position);
    }

    [Fact]
    public void With_blood_off_the_emitter_neither_moves_nor_fires()
    {
        settings.Store.SetInt("Blood", 0);
        // Writing to the store alone does not reach settings that are already loaded, so they are
        // read again.
        Settings.Load();

        manager.EmitBlood(new Vector3(1, 2, 3), 10f);

        Assert.Equal(0, emitter.ParticleCount);
        Assert.Equal(Vector3.Zero, emitter.Node.Position);
    }

    [Fact]
    public void A_stored_blood_off_holds_from_the_start_without_an_options_menu()
    {
        // As the next launch sees it: the store says off and nothing has loaded the settings yet.
        using var next = new SettingsScope();
        next.Store.SetInt("Blood", 0);

        manager.EmitBlood(Vector3.Zero, 10f);

        Assert.Equal(0, emitter.ParticleCount);
    }

    [Fact]
    public void Blood_props_hide_when_they_start_with_blood_off_and_stay_hidden_when_it_comes_back_on()
    {
        var shown = new SceneObject(world, "Puddle");
        shown.AddComponent<BloodDeactivate>();
        world.RunFrame(0.02f);
        Assert.True(shown.ActiveSelf);

        Settings.Blood = false;
        var hidden = new SceneObject(world, "Splatter");
        hidden.AddComponent<BloodDeactivate>();
        // The prop looks at the setting when it starts, which takes a frame. The puddle started
        // earlier with blood on, so switching it off now leaves that one showing.
        world.RunFrame(0.02f);
        Assert.False(hidden.ActiveSelf);
        Assert.True(shown.ActiveSelf);

        Settings.Blood = true;
        world.RunFrame(0.02f);
        Assert.False(hidden.ActiveSelf);
    }

    [Fact]
    public void The_levels_blood_manager_is_found_by_name_and_bursts_from_its_own_emitter()
    {
        using var game = new GameContent();
        game.Place("Effects/BloodManager");
        game.World.RunFrame(0.02f);
        var found = game.World.Find(BloodParticleManager.ObjectName)!.GetComponent<BloodParticleManager>()!;
        var at = new Vector3(0, 1, 2);

        found.EmitBlood(at, 20f);

        // 20 gives 10, so the shipped manager also has a bloodAmount of 0.5.
        Assert.Equal(10, found.MeleeBlood!.ParticleCount);
        Assert.True(found.MeleeBlood.Node.IsChildOf(found.Node));
        Assert.All(found.MeleeBlood.LiveParticles.ToArray(), p => Assert.True(Vector3.Distance(p.Position, at) <= 0.21f));
    }
}
