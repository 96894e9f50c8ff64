/*
 * Checks that SkipitController mirrors the economy's token count in a label and switches the
 * label's object off at zero. xUnit builds a new instance for each case, so each one begins with a
 * reset inventory and its own world. StartCounter loads a scene with the counter and a manager,
 * then runs one frame before anything is asserted.
 */
using Shatterdoll.Engine;

namespace Shatterdoll.Tests.Economy;

public sealed class SkipitControllerTests : IDisposable
{
    private readonly EconomyScope economy = new();
    private readonly World world = new();

    public void Dispose()
    {
        world.Dispose();
        economy.Dispose();
    }

    [Theory]
    [InlineData(0, false, "")]
    [InlineData(3, true, "x3")]
    public void The_counter_shows_the_tokens_held_and_hides_without_any(int tokens, bool shown, string text)
    {
        // Stored before the scene loads, because the manager takes its inventory from the store
        // when it starts.
        economy.StoreBalance(0, skipits: tokens);
        var (graphic, label) = StartCounter();

        Assert.Equal(shown, graphic.ActiveSelf);
        Assert.Equal(text, label.text);
    }

    [Fact]
    public void The_counter_follows_tokens_won_and_spent()
    {
        var (graphic, label) = StartCounter();

        VirtualGoodsManager.Instance!.AddSkipits(2);
        Assert.Equal((true, "x2"), (graphic.ActiveSelf, label.text));

        VirtualGoodsManager.Instance.RemoveSkipits(2);
        Assert.False(graphic.ActiveSelf);
    }

    private (SceneObject Graphic, Label Label) StartCounter()
    {
        SceneObject graphic = null!;
        Label label = null!;
        EconomyScope.StartScene(world, populate: w =>
        {
            // The component sits on the parent, so hiding the child label leaves it active.
            var counter = new SceneObject(w, "Skipits");
            graphic = new SceneObject(w, "Counter");
            graphic.Node.SetParent(counter.Node);
            label = graphic.AddComponent<Label>();
            counter.AddComponent<SkipitController>().SkipItCounter = label;
        });
        world.RunFrame(0.02f);
        return (graphic, label);
    }
}
