/*
 * Checks how touches and pointer states reach buttons and toggles, through canvases, children and
 * labels. Most tests build widgets in a UiFixture, attach listeners that record events, run one
 * frame to lay the widgets out, and then tap. A tap takes two frames, press and release, and the
 * recorded events are compared afterwards. The last test needs no input or canvas, so it uses a
 * bare World.
 */
using System.Numerics;

namespace Shatterdoll.Engine.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void The_topmost_widget_takes_the_touch()
    {
        using var ui = new UiFixture();
        var entry = ui.Button("Entry", 0, 0, 300, 100);
        // Unlock is a child of Entry and covers only its left 100 units, so (50, 50) lies on both
        // and (200, 50) on Entry alone.
        var unlock = ui.Button("Unlock", 0, 0, 100, 100, entry.SceneObject);
        var log = new List<string>();
        entry.onClick.AddListener(() => log.Add("entry"));
        unlock.onClick.AddListener(() => log.Add("unlock"));
        ui.World.RunFrame(0.02f);

        ui.Tap(new Vector2(50, 50));
        ui.Tap(new Vector2(200, 50));
        unlock.SceneObject.SetActive(false);
        ui.Tap(new Vector2(50, 50));

        Assert.Equal(["unlock", "entry", "entry"], log);
    }

    [Fact]
    public void A_higher_canvas_covers_a_lower_one()
    {
        using var ui = new UiFixture();
        var below = ui.Button("Below", 0, 0, 200, 200);
        var overlay = new SceneObject(ui.World, "Overlay");
        overlay.AddComponent<Canvas>().sortingOrder = 1;
        // The blocker has an Image but no Button: a graphic alone is enough to keep the touch from
        // the canvas below.
        ui.Widget("Blocker", 0, 0, 1280, 720, overlay).AddComponent<Image>();
        var clicks = 0;
        below.onClick.AddListener(() => clicks++);
        ui.World.RunFrame(0.02f);

        ui.Tap(new Vector2(10, 10));
        Assert.Equal(0, clicks);

        overlay.SetActive(false);
        ui.Tap(new Vector2(10, 10));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_label_on_a_button_passes_the_press_to_it_and_a_disabled_button_still_blocks()
    {
        using var ui = new UiFixture();
        var button = ui.Button("Buy", 0, 0, 200, 100);
        var label = ui.Widget("Price", 0, 0, 200, 100, button.SceneObject).AddComponent<Label>();
        // As a raycast target the label is hit in place of the button's image, so the click has to
        // pass up to its parent.
        label.raycastTarget = true;
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        ui.World.RunFrame(0.02f);

        ui.Tap(new Vector2(10, 10));
        Assert.Equal(1, clicks);

        button.interactable = false;
        // Press and release are written out instead of using Tap, because the state has to be read
        // while the finger is still down.
        ui.Script.Press(0, new Vector2(10, 10));
        ui.World.RunFrame(0.02f);
        Assert.True(Engine.Input.IsOverUi(0));
        Assert.Equal(UiSelectionState.Disabled, button.State);
        ui.Script.Release(0);
        ui.World.RunFrame(0.02f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Pressed_and_hover_tints_reach_the_drawn_colour()
    {
        using var ui = new UiFixture();
        var button = ui.Button("Buy", 0, 0, 100, 100);
        button.pressedColor = new Color(0.5f, 0.5f, 0.5f);
        button.highlightedColor = new Color(0.9f, 0.9f, 0.9f);
        ui.Script.MousePosition = new Vector2(50, 50);
        ui.World.RunFrame(0.02f);
        ui.World.RunFrame(0.02f);
        // The button's image is the only graphic, so command 0 belongs to it.
        Assert.Equal(new Color(0.9f, 0.9f, 0.9f), ui.Ui.DrawCommands[0].Color);

        ui.Script.Press(0, new Vector2(50, 50));
        ui.World.RunFrame(0.02f);
        // The pointer still hovers here, so the pressed tint has to win over the highlight.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), ui.Ui.DrawCommands[0].Color);
    }

    [Fact]
    public void Toggle_clicks_flip_it_and_tell_the_listeners()
    {
        using var ui = new UiFixture();
        var obj = ui.Widget("Blood", 0, 0, 50, 50);
        obj.AddComponent<Image>();
        var check = ui.Widget("Check", 0, 0, 50, 50, obj).AddComponent<Image>();
        var toggle = obj.AddComponent<Toggle>();
        toggle.graphic = check;
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        ui.World.RunFrame(0.02f);

        ui.Tap(new Vector2(10, 10));
        Assert.False(toggle.isOn);
        Assert.False(check.Enabled);
        ui.Tap(new Vector2(10, 10));
        // The two taps gave false and true. Of the next three steps only the change to false
        // notifies, which makes three events though the toggle ends on.
        toggle.isOn = true; // no change, no event
        toggle.isOn = false;
        toggle.SetIsOnWithoutNotify(true);

        Assert.Equal([false, true, false], seen);
        Assert.True(toggle.isOn);
        Assert.True(check.Enabled);
    }

    [Fact]
    public void A_toggle_set_before_it_wakes_stays_quiet()
    {
        using var world = new World();
        var obj = new SceneObject(world, "Music");
        obj.SetActive(false);
        var toggle = obj.AddComponent<Toggle>();
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);

        // A toggle starts on, so this is a real change, yet it raises nothing because the object
        // has not been active.
        toggle.isOn = false;
        obj.SetActive(true);
        toggle.isOn = true;

        Assert.Equal([true], seen);
    }
}
