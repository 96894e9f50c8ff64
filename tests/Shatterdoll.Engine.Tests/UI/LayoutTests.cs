/*
 * Checks UI geometry from the canvas scale down to the final draw commands. The first tests call
 * the scale and placement calculations directly; the later ones build widgets, run a frame and
 * read the resulting screen rectangles or command list. Expected values are exact numbers in
 * screen units, with y growing downwards.
 */
using System.Numerics;

namespace Shatterdoll.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// At 1280 × 1440 the width ratio is 1 and the height ratio 2. Match 0 takes the width, 1 the
    /// height, and 0.5 gives 2^0.5 = 1.414, so the blend is between powers and not the plain
    /// average of 1.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(640, 360, 0f, 0.5f)]
    [InlineData(1280, 1440, 0f, 1f)]
    [InlineData(1280, 1440, 1f, 2f)]
    [InlineData(1280, 1440, 0.5f, 1.41421356f)]
    public void Canvas_scale_blends_width_and_height_ratios(float w, float h, float match, float expected)
    {
        Assert.Equal(expected, Canvas.ScaleFor(new Vector2(w, h), new Vector2(1280, 720), match), 5);
    }

    [Fact]
    public void Rects_place_by_anchors_pivot_and_size()
    {
        var parent = new Rect(0, 0, 1000, 500);
        using var world = new World();
        var r = new SceneObject(world, "r").AddComponent<UiRect>();

        // Centred fixed size.
        r.sizeDelta = new Vector2(100, 50);
        // The pivot is centred as well: (1000 - 100) / 2 = 450 and (500 - 50) / 2 = 225.
        Assert.Equal(new Rect(450, 225, 100, 50), r.Place(parent));

        // Bottom-right corner, pivot at its own bottom-right, 10 units in from each edge.
        r.SetFixed(Vector2.One, new Vector2(-10, -10), new Vector2(200, 100));
        Assert.Equal(new Rect(790, 390, 200, 100), r.Place(parent));

        // Stretched over the right half with a 20-unit margin.
        (r.anchorMin, r.anchorMax, r.pivot, r.anchoredPosition, r.sizeDelta) = (new(0.5f, 0), Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -40));
        // With stretched anchors sizeDelta is added to the anchored area: 500 - 40 = 460 on both
        // axes, leaving 20 on each side.
        Assert.Equal(new Rect(520, 20, 460, 460), r.Place(parent));
    }

    [Fact]
    public void Nested_rects_scale_with_the_canvas_and_their_nodes()
    {
        using var ui = new UiFixture(new Vector2(2560, 1440));
        var panel = ui.Widget("Panel", 100, 100, 400, 200);
        var icon = ui.Widget("Icon", 10, 20, 50, 50, panel);
        var image = icon.AddComponent<Image>();

        ui.World.RunFrame(0.02f);

        Assert.Equal(2f, ui.Canvas.ScaleFactor);
        Assert.Equal(new Rect(200, 200, 800, 400), panel.GetComponent<UiRect>()!.ScreenRect);
        // Offsets add up before scaling: (100 + 10) × 2 = 220 and (100 + 20) × 2 = 240.
        Assert.Equal(new Rect(220, 240, 100, 100), image.ScreenRect);

        // Scaling the panel by 0.5 about its top-left pivot shrinks it and its children towards that corner.
        panel.Node.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        ui.World.RunFrame(0.02f);
        Assert.Equal(new Rect(200, 200, 400, 200), panel.GetComponent<UiRect>()!.ScreenRect);
        // The icon's distance from the panel corner halves from (20, 40) to (10, 20), and its
        // scale becomes 2 × 0.5 = 1.
        Assert.Equal(new Rect(210, 220, 50, 50), image.ScreenRect);
        Assert.Equal(1f, image.ScreenScale);
    }

    [Fact]
    public void Draw_commands_follow_tree_order_and_canvas_sorting()
    {
        using var ui = new UiFixture();
        var back = ui.Widget("Back", 0, 0, 100, 100).AddComponent<Image>();
        back.color = Color.Red;
        var label = ui.Widget("Text", 0, 0, 100, 30).AddComponent<Label>();
        label.text = "125500";
        label.fontSize = 20;
        var hidden = ui.Widget("Hidden", 0, 0, 10, 10);
        hidden.AddComponent<Image>();
        // An inactive widget must leave no command, so three are expected from four widgets.
        hidden.SetActive(false);

        var topObj = new SceneObject(ui.World, "Overlay");
        var top = topObj.AddComponent<Canvas>();
        top.sortingOrder = 5;
        var sprite = new Sprite(Texture.FromPng("icon", TestPng.Bytes(64, 32)));
        var icon = ui.Widget("Icon", 0, 0, 100, 100, topObj).AddComponent<Image>();
        (icon.sprite, icon.preserveAspect) = (sprite, true);

        ui.World.RunFrame(0.02f);

        var cmds = ui.Ui.DrawCommands;
        // An image without a sprite becomes a plain rectangle. The overlay comes last because of
        // its higher sorting order.
        Assert.Equal([UiDrawKind.Rectangle, UiDrawKind.Text, UiDrawKind.Texture], cmds.Select(c => c.Kind));
        Assert.Equal(Color.Red, cmds[0].Color);
        Assert.Equal(("125500", 20f), (cmds[1].Text, cmds[1].FontSize));
        // The 64 × 32 sprite keeps its 2:1 shape in the 100 × 100 box, so it is 50 high and
        // centred with (100 - 50) / 2 = 25 above it.
        Assert.Equal(new Rect(0, 25, 100, 50), cmds[2].Rect);
        Assert.Same(sprite.Texture, cmds[2].Texture);
    }
}
