/*
 * Runs the economy inside a level with its HUD, from blow to diamond to balance to purchase. The
 * first test projects the pickup's target onto the screen and expects it within the diamond icon
 * after a camera turn and a window resize. The second deals damage, lets the diamonds arrive,
 * unlocks the anvil and places it, each step relying on the state the one before left.
 */
using System.Numerics;
using Shatterdoll.Engine;
using static Shatterdoll.VirtualGoodsManager;

namespace Shatterdoll.Tests.Economy;

public sealed class EconomyLoopTests
{
    [Fact]
    public void Diamonds_fly_to_the_balance_label_after_a_quarter_turn_and_in_a_square_window()
    {
        using var level = new LevelHud();
        var pickup = level.World.FindObjectOfType<InterpolatedFixedParticlePosition>()!;
        var icon = level.World.Find("Hud/Balance/Diamond")!.GetComponent<UiRect>()!;

        void AssertTargetOnIcon(string when)
        {
            level.Run(0.1f);
            var seen = Camera.Main!.WorldToScreenPoint(pickup.Target);
            Assert.True(icon.ScreenRect.Contains(new Vector2(seen.X, seen.Y)), $"{when}: target seen at {seen}, icon at {icon.ScreenRect}");
            // The projected depth must be positive and more than 1, because a point behind the
            // camera could also project onto the icon.
            Assert.True(seen.Z > 1f, when);
        }

        AssertTargetOnIcon("at the start");
        level.World.FindObjectOfType<CameraChangeDirection>()!.RotateRight();
        level.Run(0.7f);
        AssertTargetOnIcon("after a quarter turn");
        try
        {
            Screen.SetSize(900, 900);
            AssertTargetOnIcon("in a square window");
        }
        finally
        {
            // The screen size is static, so it is reset even when the assertion fails.
            Screen.SetSize(1280, 720);
        }
    }

    [Fact]
    public void Strikes_pay_diamonds_that_fly_to_the_balance_and_buy_a_weapon_that_is_then_placed()
    {
        // An earlier run left the player a few diamonds short of the anvil.
        using var level = new LevelHud(balance: 4990);
        var torso = level.World.Find("Ragdoll/torso")!.GetComponent<Limb>()!;
        var emitter = level.World.Find(Limb.DiamondObjectName)!.GetComponent<ParticleEmitter>()!;
        var balanceLabel = level.World.FindObjectOfType<BalanceDisplay>()!.GetComponent<Label>()!;
        Assert.Equal("4990", balanceLabel.text);

        // Blows as a weapon deals them: each one over the accumulator's 50 pays 2 to 4 diamonds
        // (and 10 more for every limb it tears off).
        for (var i = 0; i < 3; i++)
        {
            // One blow of 30 stays below 50, so it takes the second, at 60, to pay.
            torso.Damage(30, torso.Node.Position + new Vector3(0f, 0.1f, -0.2f), -Vector3.UnitZ, false);
            level.Run(0.3f);
        }

        var emitted = emitter.ParticleCount;
        Assert.True(emitted >= 2, $"{emitted} diamonds");
        // Only about 0.9 s have passed since the first blow, less than the 3 s diamonds drift
        // before they fly.
        Assert.Equal(4990, level.Manager.GetBalance()); // still drifting
        level.Run(5f);

        Assert.Equal(0, emitter.ParticleCount);
        // Diamonds arriving together can share one payment, so the lower bound is a single payment
        // of 15 and the upper is 30 for each. Five diamonds give 5005 to 5140.
        Assert.InRange(level.Manager.GetBalance(), 4990 + 15, 4990 + (30 * emitted));
        Assert.Equal(level.Manager.GetBalance().ToString(System.Globalization.CultureInfo.InvariantCulture), balanceLabel.text);

        level.Open();
        var anvil = level.Entry("Anvil");
        level.Reveal(anvil);
        level.Tap(LevelHud.UnlockOf(anvil)!.SceneObject);
        Assert.True(level.Manager.IsUnlocked(VirtualGood.ANVIL));
        Assert.False(LevelHud.UnlockOf(anvil)!.SceneObject.ActiveSelf);

        // Anvils already in the level are counted first, inactive ones included, so the check is
        // for exactly one more.
        var anvils = level.World.FindObjectsOfType<StandardMeleeWeapon>(includeInactive: true).Count(w => w.Name == "Anvil");
        level.Tap(anvil);
        Assert.Equal(anvils + 1, level.World.FindObjectsOfType<StandardMeleeWeapon>(includeInactive: true).Count(w => w.Name == "Anvil"));
        Assert.False(level.Menu.IsOpen);
        Assert.Contains(",9]", level.Economy.Stored, StringComparison.Ordinal);
    }
}
