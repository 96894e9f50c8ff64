using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Engine.Tests.Physics;

/// <summary>When bodies fall asleep: judged by how fast their surface moves, so small debris and a large body are held to the same standard.</summary>
public sealed class RestTests : IDisposable
{
    private readonly World world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    // A 0.08 cube turning 0.6 rad/s moves its surface at about 0.04 units/s: at rest.
    [InlineData(0.08f, 0.6f, true)]
    // Turning 2 rad/s it is nearly still; its settling drag slows it until it rests.
    [InlineData(0.08f, 2f, true)]
    // Turning 20 rad/s it is spinning, not resting.
    [InlineData(0.08f, 20f, false)]
    // A unit cube turning 0.6 rad/s sweeps its corners at half a unit per second: awake.
    [InlineData(1f, 0.6f, false)]
    [InlineData(1f, 0.03f, true)]
    public void ABodyRestsOnceItsSurfaceIsSlowWhateverItsSize(float size, float spin, bool sleeps)
    {
        var rb = Scene.Box("cube", Vector3.Zero, size: new Vector3(size));
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        rb.SettleDrag = 15f;
        world.RunFrame(Scene.Step);
        rb.AngularVelocity = new Vector3(0f, spin, 0f);

        world.RunFor(2f, Scene.Step);

        Assert.Equal(sleeps, rb.IsSleeping);
        Assert.Equal(size * MathF.Sqrt(3f) / 2f, rb.RestRadius, 3);
    }
}
