/*
 * Writes down which limb DevPointer picks at six heights up the torso's front, as a diagnostic
 * that asserts nothing. Without the FALL_PROBE environment variable it returns at once and passes.
 */
using System.Globalization;
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Tests.Play;

public sealed class PickProbe
{
    [Fact]
    public void Probe()
    {
        if (Environment.GetEnvironmentVariable("FALL_PROBE") is null) return;
        var lines = new List<string>();
        using var play = new Level1Play(1.5f);
        var torso = play.Body("Ragdoll/torso");
        foreach (var y in new[] { 0.8f, 0.9f, 1.0f, 1.1f, 1.2f, 1.4f })
        {
            var at = play.Screen(torso.Node.Position + Vector3.Transform(new Vector3(0f, y, -0.45f), torso.Rotation));
            var ok = DevPointer.TryPick<Limb>(at, 1000f, out var limb, out var hit, out _);
            lines.Add($"y {y} screen {at} -> {ok} {limb?.Name} at {hit.Point}");
        }
        // WriteAllLines creates the file but not its directory, which must already exist.
        File.WriteAllLines("/tmp/fall5/pick.txt", lines);
    }
}
