/*
 * Follows the advert opt-out from the options screen to the next run of the game. The first half
 * clicks through the confirmation in a world with real content; the second drops the static
 * managers and starts scenes in a new world with a fake service. The EconomyScope spans both, so
 * the stored settings are the only link between them.
 */
using Shatterdoll.Engine;
using Shatterdoll.Tests.Economy;
using Shatterdoll.Tests.Shell;

namespace Shatterdoll.Tests.Adverts;

public sealed class AdSkipOptionTests
{
    [Fact]
    public void Turning_adverts_off_on_the_options_screen_asks_first_stores_the_flag_and_after_a_restart_no_service_is_started()
    {
        // Released in the finally block, since it must outlive the first world and be there for
        // the restart.
        var economy = new EconomyScope();
        try
        {
            AdManager.ResetForTests();
            using (var game = new GameContent())
            {
                EconomyScope.StartScene(game.World);
                var screen = game.Place("GUI/OptionsMenu");
                game.World.RunFrame(0.02f);
                var label = screen.Node.Find("Panel/Adverts/Label")!.SceneObject.GetComponent<Label>()!;
                var confirmation = screen.Node.Find("Confirm Adverts")!.SceneObject;
                Assert.Equal(AdSkipOption.OnText, label.text);
                Assert.False(confirmation.ActiveSelf);

                Press(screen, "Panel/Adverts");
                Assert.True(confirmation.ActiveSelf);
                Assert.Contains("only with skip tokens", confirmation.GetComponentInChildren<Label>()!.text, StringComparison.Ordinal);
                Press(screen, "Confirm Adverts/No");
                Assert.False(confirmation.ActiveSelf);
                // Declining closes the question and leaves the flag unset.
                Assert.False(VirtualGoodsManager.Instance!.GetAdSkip());

                Press(screen, "Panel/Adverts");
                Press(screen, "Confirm Adverts/Yes");
                Assert.Equal(AdSkipOption.OffText, label.text);
                // Checks the stored text, because the restart has only that to read.
                Assert.Contains("\"adSkip\":true", economy.Stored, StringComparison.Ordinal);
            }

            // The next start of the game, on the same settings: no advert service at all.
            VirtualGoodsManager.ResetForTests();
            AdManager.ResetForTests();
            var fake = new FakeAdvertising();
            using var world = new World();
            world.AddSystem(new Engine.Ads.Advertising()).Platform = fake;
            // Three starts, since the third is the one at which a loaded advert would show.
            for (var start = 0; start < 3; start++)
            {
                EconomyScope.StartScene(world, populate: w => new SceneObject(w, "Adverts").AddComponent<AdManager>());
                world.RunFrame(0.02f);
            }

            Assert.Equal(0, fake.Calls);
            Assert.False(AdManager.GetInitialized());
        }
        finally
        {
            AdManager.ResetForTests();
            economy.Dispose();
        }
    }

    /// <summary>
    /// Clicks the button directly, with no touch or frame, so effects are visible as soon as it
    /// returns.
    /// </summary>
    private static void Press(SceneObject screen, string path) =>
        screen.Node.Find(path)!.SceneObject.GetComponent<Button>()!.SimulateClick();
}
