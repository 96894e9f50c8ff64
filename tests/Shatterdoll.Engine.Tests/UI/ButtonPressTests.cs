/*
 * Plays scripted touches on one button and checks when a press becomes a click and whether the UI
 * or the world owns the touch. Each call to Frame queues input and then runs one frame, so
 * assertions see the state after that frame. Ownership is decided at the press and holds until the
 * touch has ended, wherever it moves.
 */
using System.Numerics;

namespace Shatterdoll.Engine.Tests.UI;

/// <summary>One button at (100, 100) sized 200 × 80 on a reference-size canvas, counting its clicks.</summary>
public sealed class ButtonPressTests : IDisposable
{
    private readonly UiFixture ui = new();
    private readonly Button button;
    private int clicks;

    public ButtonPressTests()
    {
        button = ui.Button("Buy", 100, 100, 200, 80);
        button.onClick.AddListener(() => clicks++);
        ui.World.RunFrame(0.02f);
    }

    public void Dispose() => ui.Dispose();

    [Fact]
    public void A_tap_on_a_button_clicks_it_once_and_belongs_to_the_ui()
    {
        // The button covers x 100 to 300 and y 100 to 180, so this point is inside; the click
        // waits for the release.
        Frame(s => s.Press(0, new Vector2(150, 120)));
        Assert.True(Engine.Input.IsOverUi(0));
        Assert.Equal(UiSelectionState.Pressed, button.State);
        Assert.Equal(0, clicks);

        Frame(s => s.Release(0));
        Assert.Equal(1, clicks);
        Assert.True(Engine.Input.IsOverUi(0)); // still claimed in the frame it ends

        Frame(_ => { });
        Assert.False(Engine.Input.IsOverUi(0));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_touch_off_the_widgets_goes_to_the_world_even_when_it_slides_onto_one()
    {
        Frame(s => s.Press(3, new Vector2(600, 600)));
        Frame(s => s.Move(3, new Vector2(150, 120)));
        Assert.False(Engine.Input.IsOverUi(3));
        Frame(s => s.Release(3));

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Sliding_off_before_release_cancels_the_click()
    {
        Frame(s => s.Press(0, new Vector2(150, 120)));
        // Past the right edge at 300: the button lets go, but the touch still belongs to the UI.
        Frame(s => s.Move(0, new Vector2(900, 120)));
        Assert.Equal(UiSelectionState.Normal, button.State);
        Assert.True(Engine.Input.IsOverUi(0));
        Frame(s => s.Release(0));

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_cancelled_touch_clicks_nothing()
    {
        Frame(s => s.Press(0, new Vector2(150, 120)));
        Frame(s => s.Cancel(0));

        Assert.Equal(0, clicks);
        Assert.Equal(UiSelectionState.Normal, button.State);
    }

    private void Frame(Action<ScriptedInput> script)
    {
        script(ui.Script);
        ui.World.RunFrame(0.02f);
    }
}
