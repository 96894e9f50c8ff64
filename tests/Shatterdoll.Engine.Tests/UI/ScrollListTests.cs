/*
 * Checks child placement by a grid layout, clipping by a rect mask and wheel scrolling by a scroll
 * view. Each test builds widgets under a fresh UiFixture, runs a frame so that the UI systems work
 * out rectangles and draw commands, and only then reads the results. Positions are in canvas
 * units, which equal pixels here, and y grows downwards.
 */
using System.Numerics;

namespace Shatterdoll.Engine.Tests.UI;

public class ScrollListTests
{
    [Fact]
    public void A_grid_places_its_active_children_in_rows_and_reports_their_size()
    {
        using var ui = new UiFixture();
        var list = ui.Widget("List", 0, 0, 240, 400);
        var grid = list.AddComponent<UiGridLayout>();
        (grid.cellSize, grid.spacing, grid.padding) = (new Vector2(100, 50), new Vector2(10, 5), 10);
        // ToList runs the Select once; left lazy, it would create five more widgets at each
        // enumeration.
        var cells = Enumerable.Range(0, 5).Select(i => ui.Widget($"c{i}", 0, 0, 1, 1, list)).ToList();
        cells[1].SetActive(false);

        ui.World.RunFrame(0.02f);

        // Two columns fit 240 units; the hidden cell takes no place.
        Assert.Equal(
            [new Rect(10, 10, 100, 50), new Rect(120, 10, 100, 50), new Rect(10, 65, 100, 50), new Rect(120, 65, 100, 50)],
            cells.Where(c => c.ActiveSelf).Select(c => c.GetComponent<UiRect>()!.ScreenRect));
        // Width is 10 + 100 + 10 + 100 + 10 = 230, and a third column would need 340. Height is 10
        // + 50 + 5 + 50 + 10 = 125.
        Assert.Equal(new Vector2(230, 125), grid.ContentSize);
    }

    [Fact]
    public void A_mask_cuts_off_drawing_and_touches_outside_its_rectangle()
    {
        using var ui = new UiFixture();
        var viewport = ui.Widget("Viewport", 100, 100, 200, 100);
        viewport.AddComponent<UiRectMask>();
        var inside = ui.Button("Inside", 10, 10, 50, 50, viewport);
        var straddling = ui.Button("Straddling", 10, 80, 50, 50, viewport);
        var outside = ui.Button("Outside", 10, 150, 50, 50, viewport);

        ui.World.RunFrame(0.02f);

        Assert.Same(inside.GetComponent<Image>(), ui.Ui.HitTest(new Vector2(130, 130)));
        // The mask ends at y = 200 while this button spans 180 to 230, so 190 hits it and 210 does
        // not.
        Assert.Same(straddling.GetComponent<Image>(), ui.Ui.HitTest(new Vector2(130, 190)));
        Assert.Null(ui.Ui.HitTest(new Vector2(130, 210))); // the part of it below the mask
        Assert.Null(ui.Ui.HitTest(new Vector2(130, 270)));
        Assert.DoesNotContain(outside.GetComponent<Image>(), ui.Ui.Graphics);
        var clip = new Rect(100, 100, 200, 100);
        Assert.All(ui.Ui.DrawCommands, c => Assert.Equal(clip, c.Clip));
    }

    [Fact]
    public void The_wheel_scrolls_a_long_list_only_under_the_pointer_and_never_past_its_ends()
    {
        using var ui = new UiFixture();
        var viewport = ui.Widget("Viewport", 0, 0, 200, 300);
        viewport.AddComponent<UiRectMask>();
        var content = ui.Widget("Content", 0, 0, 1, 1, viewport).GetComponent<UiRect>()!;
        content.SetStretch();
        var grid = content.SceneObject.AddComponent<UiGridLayout>();
        (grid.cellSize, grid.spacing, grid.padding, grid.columns) = (new Vector2(180, 100), Vector2.Zero, 0, 1);
        for (var i = 0; i < 5; i++)
        {
            ui.Widget($"c{i}", 0, 0, 1, 1, content.SceneObject).AddComponent<Image>();
        }

        var scroll = viewport.AddComponent<UiScrollView>();
        ui.World.RunFrame(0.02f);
        Assert.Equal(200f, scroll.MaxOffset); // 500 of content in 300 of viewport

        // Zeroing the wheel before the second frame keeps that frame from receiving the same
        // notches. The offset carries over from call to call, so the order of the checks below
        // matters.
        float Wheel(Vector2 at, float notches)
        {
            ui.Script.MousePosition = at;
            ui.Script.MouseWheel = notches;
            ui.World.RunFrame(0.02f);
            ui.Script.MouseWheel = 0;
            ui.World.RunFrame(0.02f);
            return scroll.Offset;
        }

        Assert.Equal(0f, Wheel(new Vector2(500, 100), -1)); // pointer elsewhere
        Assert.Equal(60f, Wheel(new Vector2(100, 100), -1)); // towards the end of the list
        Assert.Equal(-60f, content.anchoredPosition.Y);
        // Ten notches at 60 units each would reach 660 from 60; the offset stops at MaxOffset.
        Assert.Equal(200f, Wheel(new Vector2(100, 100), -10));
        Assert.Equal(140f, Wheel(new Vector2(100, 100), 1));
        Assert.Equal(0f, Wheel(new Vector2(100, 100), 10));
    }
}
