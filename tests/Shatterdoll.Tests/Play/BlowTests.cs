using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Tests.Play;

/// <summary>The shipped melee weapons in a player's hand: swung or dropped onto the figure they knock voxels out, resting on it they do nothing.</summary>
public sealed class BlowTests
{
    private const int MostSwings = 10;

    // Heights above the torso's centre to swing at (chest, belly, shoulders, hips) and the side each run starts from.
    private static readonly (float Height, bool FromRight)[] Paths =
        [(0.1f, true), (0.1f, false), (-0.6f, true), (-0.6f, false), (0.6f, true), (0.6f, false), (-1.5f, true), (-1.5f, false)];

    [Fact]
    public void Swung_through_the_figure_the_axe_and_pickaxe_break_it_within_a_few_swings_the_bat_takes_longer_and_the_ball_longest()
    {
        var swings = new Dictionary<string, int[]>();
        foreach (var weapon in (string[])["Axe", "Pickaxe", "BaseballBat", "Ball"])
        {
            swings[weapon] = [.. Paths.Select(p => SwingsUntilVoxelsGo(weapon, p.Height, p.FromRight))];
        }

        var summary = string.Join("; ", swings.Select(s => $"{s.Key} {string.Join(" ", s.Value)}"));
        // A few swings on most paths (the median), and the order by the swings of all paths
        // together: one path that keeps missing, or a lucky one, does not decide it.
        foreach (var edged in (string[])["Axe", "Pickaxe"])
        {
            Assert.True(Median(swings[edged]) <= 3.5f, $"{edged} needs more than a few swings: {summary}");
            Assert.True(swings[edged].Sum() < swings["BaseballBat"].Sum(), summary);
        }

        Assert.True(swings["BaseballBat"].Sum() < swings["Ball"].Sum(), summary);
        Assert.Contains(swings["BaseballBat"], s => s <= MostSwings);
    }

    [Fact]
    public void The_anvil_lifted_over_the_figure_and_let_go_breaks_it_within_a_few_drops()
    {
        using var play = new Level1Play();
        var anvil = play.Spawn("Anvil", new Vector3(5f, 0.7f, -1f));
        play.Run(1f);
        var voxels = play.FigureVoxels;

        for (var drop = 1; drop <= 4 && play.FigureVoxels == voxels; drop++)
        {
            // Up to the top of the window above the figure, held there a moment, then let go.
            var over = play.Screen(play.Body("Ragdoll/torso").Position);
            play.Press(play.Screen(play.Handle(anvil)));
            Assert.Same(anvil, play.World.FindObjectOfType<MultiDragRigidbody>()!.HeldBy(0));
            play.MoveTo(new Vector2(over.X, 20f), 40);
            play.Run(1f);
            play.Release();
            play.Run(1.5f);
        }

        Assert.True(play.FigureVoxels < voxels, "four drops of the anvil broke nothing");
        Assert.Empty(play.Log.Errors);
    }

    [Fact]
    public void An_axe_pressed_against_the_chest_and_held_there_deals_nothing_after_touching()
    {
        using var play = new Level1Play();
        var axe = play.Body("Axe");
        var torso = play.Body("Ragdoll/torso");
        play.Press(play.Screen(play.Handle(axe)));
        play.MoveTo(play.Screen(torso.Position + new Vector3(2.5f, 0f, -0.5f)), 50);
        play.Run(1f);
        var before = play.DamageTaken;

        // Slowly in against the chest, then kept pressed there.
        play.MoveTo(play.Screen(torso.Position + new Vector3(0.5f, 0f, -0.5f)), 100);
        var touched = play.DamageTaken;
        play.Run(2f);

        Assert.True(touched - before < 10f, $"a slow touch dealt {touched - before}");
        Assert.Equal(touched, play.DamageTaken);
    }

    private static float Median(int[] values)
    {
        var sorted = values.Order().ToArray();
        return (sorted[(sorted.Length - 1) / 2] + sorted[sorted.Length / 2]) / 2f;
    }

    /// <summary>
    /// Takes the weapon by its handle and swings it through the figure at chest height, from one
    /// side to the other and back, aiming at wherever the torso now is, until voxels go or
    /// <see cref="MostSwings"/> swings have passed (then MostSwings + 1).
    /// </summary>
    internal static int SwingsUntilVoxelsGo(string weapon, float height = 0.1f, bool fromRight = true)
    {
        using var play = new Level1Play();
        var body = play.Spawn(weapon, new Vector3(4.5f, 1f, -1f), Quaternion.CreateFromYawPitchRoll(0f, 0f, MathF.PI / 2f));
        play.Run(1f);
        var voxels = play.FigureVoxels;
        play.Press(play.Screen(play.Handle(body)));
        for (var swing = 1; swing <= MostSwings; swing++)
        {
            var torso = play.Body("Ragdoll/torso").Position;
            var right = play.Screen(torso + new Vector3(4.5f, height, -0.6f));
            var left = play.Screen(torso + new Vector3(-4.5f, height, -0.6f));
            var (from, to) = (swing % 2 == 1) == fromRight ? (right, left) : (left, right);
            play.MoveTo(from, swing == 1 ? 20 : 1);
            play.Run(swing == 1 ? 0.8f : 0.3f);
            play.MoveTo(to, 12);
            play.Run(0.6f);
            if (play.FigureVoxels < voxels)
            {
                return swing;
            }
        }

        return MostSwings + 1;
    }
}
