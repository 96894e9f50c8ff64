/*
 * Drives the diamond pickup by placing particles of a chosen age directly in the emitter or by
 * calling DiamondCollected, then checks movement, credits, sound pitch and the two labels. The
 * constructor builds emitter, audio source, pickup and labels inside EconomyScope.StartScene and
 * runs a 1 ms frame to start them. Each test then steps time by hand, since the rules under test
 * are time windows: 0.05 s between payments, a pause that ends a pitch streak, and one second for
 * the added amount.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Tests.Economy;

public sealed class DiamondPickupTests : IDisposable
{
    private readonly EconomyScope economy = new();
    private readonly World world = new();
    private readonly NullAudioDevice audio = new();
    private InterpolatedFixedParticlePosition pickup = null!;
    private ParticleEmitter emitter = null!;
    private Label balance = null!;
    private Label added = null!;
    private VirtualGoodsManager manager = null!;

    public DiamondPickupTests()
    {
        world.AddSystem(new AudioSystem(audio));
        manager = EconomyScope.StartScene(world, populate: w =>
        {
            var diamonds = new SceneObject(w, "DiamondParticleSystem");
            emitter = diamonds.AddComponent<ParticleEmitter>();
            (emitter.playOnAwake, emitter.emissionRate, emitter.startLifetime, emitter.gravityModifier, emitter.simulationSpace) = (false, 0f, 10f, 0f, ParticleSimulationSpace.World);
            var source = diamonds.AddComponent<AudioSource>();
            (source.playOnAwake, source.clip) = (false, AudioClip.Create("DiamondPickup", new float[100], 1, 44100));
            pickup = diamonds.AddComponent<InterpolatedFixedParticlePosition>();

            var label = new SceneObject(w, "Balance");
            balance = label.AddComponent<Label>();
            balance.fontSize = 40f;
            label.AddComponent<BalanceDisplay>();
            var plus = new SceneObject(w, "AmountAdded");
            added = plus.AddComponent<Label>();
            plus.AddComponent<AmountAddedDisplay>();
        });
        world.RunFrame(0.001f);
    }

    public void Dispose()
    {
        world.Dispose();
        economy.Dispose();
    }

    [Fact]
    public void Diamonds_drift_for_3_s_then_close_half_the_way_in_one_frame_at_age_4()
    {
        emitter.SetParticles([Diamond(age: 2.9f, new Vector3(0, 0, -20)), Diamond(age: 4f, new Vector3(5, 7, -20))]);

        // A frame of 1 ms hardly ages the particles, so the one at 2.9 s stays below the 3 s limit
        // and does not move. The one at 4 s goes from z = -20 to -10, half the way to a target at
        // (5, 7, 0).
        world.RunFrame(0.001f);

        var live = emitter.LiveParticles.ToArray();
        Assert.Equal(new Vector3(0, 0, -20), live[0].Position);
        Assert.Equal(new Vector3(5, 7, -10), live[1].Position);
        Assert.Equal(0, manager.GetBalance());
    }

    [Fact]
    public void Diamonds_near_the_target_vanish_and_only_one_pickup_a_twentieth_of_a_second_pays()
    {
        // Both arrive in the same frame: both vanish, one pays.
        emitter.SetParticles([Diamond(age: 5f, new Vector3(5, 7, 1)), Diamond(age: 5f, new Vector3(5, 8, 0))]);
        world.RunFrame(0.001f);
        Assert.Equal(0, emitter.ParticleCount);
        var first = manager.GetBalance();
        Assert.InRange(first, 15, 30);
        Assert.Single(audio.Plays);

        // 0.04 s after the payment a further pickup neither pays nor sounds; the 0.02 s below
        // bring the gap to 0.06 s, past the twentieth of a second.
        world.RunFrame(0.04f);
        pickup.DiamondCollected();
        Assert.Equal((first, 1), (manager.GetBalance(), audio.Plays.Count));

        world.RunFrame(0.02f);
        pickup.DiamondCollected();
        Assert.InRange(manager.GetBalance() - first, 15, 30);
        Assert.Equal(2, audio.Plays.Count);
    }

    [Fact]
    public void The_pitch_climbs_through_a_streak_and_starts_again_after_a_pause()
    {
        var pitches = new List<float>();
        foreach (var gap in new[] { 0.2f, 0.2f, 0.2f, 1f })
        {
            // The quotient is rounded because a float division may land just under a whole number:
            // 0.2 gives 4 frames and 1 gives 20.
            world.RunFrames((int)MathF.Round(gap / 0.05f), 0.05f);
            pickup.DiamondCollected();
            pitches.Add(audio.Plays[^1].Pitch);
        }

        Assert.Equal([1f, 1.01f, 1.02f, 1f], pitches.Select(p => MathF.Round(p, 4)));
    }

    [Fact]
    public void The_plus_label_sums_the_credits_until_a_second_passes_without_one()
    {
        var before = manager.GetBalance();
        for (var i = 0; i < 3; i++)
        {
            pickup.DiamondCollected();
            world.RunFrame(0.3f);
        }

        var credited = manager.GetBalance() - before;
        // Three pickups 0.3 s apart all pay, at 15 to 30 each, hence 45 to 90.
        Assert.InRange(credited, 45, 90);
        Assert.Equal($"+{credited}", added.text);
        Assert.Equal(manager.GetBalance().ToString(System.Globalization.CultureInfo.InvariantCulture), balance.text);

        manager.BuyItem(VirtualGoodsManager.VirtualGood.LEVEL1); // free, and a purchase all the same
        Assert.Equal($"+{credited}", added.text);

        world.RunFrames(13, 0.05f); // 0.95 s after the last credit
        Assert.Equal($"+{credited}", added.text);
        // Two more frames make it 1.05 s since the last credit, so the label is emptied.
        world.RunFrames(2, 0.05f);
        Assert.Equal(string.Empty, added.text);
    }

    [Fact]
    public void The_balance_bounces_and_shrinks_back_to_its_start_size()
    {
        pickup.DiamondCollected();
        // The bounce adds 10 points at once, before any frame runs, and then shrinks by 50 points
        // a second: 0.1 s takes 5 points and leaves 45.
        Assert.Equal(50f, balance.fontSize);

        world.RunFrame(0.1f);
        Assert.Equal(45f, balance.fontSize, 3);
        world.RunFrames(10, 0.02f); // 0.2 s in all, exactly the 10 points of the bounce
        Assert.Equal(40f, balance.fontSize);
        // A further long frame shows that the shrinking stops at the start size and does not run
        // below it.
        world.RunFrame(0.3f);
        Assert.Equal(40f, balance.fontSize);
    }

    [Fact]
    public void The_balance_label_follows_purchases_too()
    {
        manager.AddToBalance(8000);
        world.RunFrame(0.02f);
        Assert.Equal("8000", balance.text);

        manager.BuyItem(VirtualGoodsManager.VirtualGood.CROWBAR);

        // No frame runs after the purchase, so the label must be updated by the purchase itself;
        // 8000 less 7500 leaves 500.
        Assert.Equal("500", balance.text);
    }

    private Particle Diamond(float age, Vector3 at) => new()
    {
        Position = at,
        StartLifetime = emitter.startLifetime,
        RemainingLifetime = emitter.startLifetime - age,
    };
}
