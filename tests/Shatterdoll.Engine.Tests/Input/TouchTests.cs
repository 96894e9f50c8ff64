/*
 * Checks how mouse buttons, touch points and scripted fingers turn into touches, and how buttons
 * and keys report their edges. A test changes the ScriptedInput, runs a frame so that the
 * InputSystem reads it, then asks the static Engine.Input. The order matters, because phases and
 * edges depend on what changed since the frame before. xUnit builds a new instance for each test,
 * so the script field starts fresh.
 */
using System.Numerics;

namespace Shatterdoll.Engine.Tests.Input;

public class TouchTests
{
    private readonly ScriptedInput script = new();

    private World NewWorld()
    {
        var world = new World();
        world.AddSystem(new InputSystem(script));
        return world;
    }

    /// <summary>
    /// Runs one frame and writes each touch as id:phase@position/delta, separated by spaces; no
    /// touches give an empty string. Each call moves time on, so it is a step of the test even
    /// where the result is dropped.
    /// </summary>
    private static string Frame(World world)
    {
        world.RunFrame(0.02f);
        return string.Join(" ", Engine.Input.Touches.Select(t => $"{t.fingerId}:{t.phase}@{t.position.X},{t.position.Y}/{t.deltaPosition.X},{t.deltaPosition.Y}"));
    }

    [Fact]
    public void Left_mouse_button_walks_finger_zero_through_its_phases()
    {
        using var world = NewWorld();

        script.PressMouse(0, new Vector2(100, 50));
        Assert.Equal("0:Began@100,50/0,0", Frame(world));
        Assert.Equal("0:Stationary@100,50/0,0", Frame(world));
        script.MousePosition = new Vector2(110, 40);
        Assert.Equal("0:Moved@110,40/10,-10", Frame(world));
        // The button is released and the mouse moved before the same frame. The touch ends at its
        // last held position, 110,40 with no delta, and not at 500,500.
        script.ReleaseMouse(0);
        script.MousePosition = new Vector2(500, 500);
        Assert.Equal("0:Ended@110,40/0,0", Frame(world));
        Assert.Equal(string.Empty, Frame(world));
    }

    [Fact]
    public void Two_buttons_are_two_fingers_and_touch_points_are_offset()
    {
        using var world = NewWorld();
        script.MousePosition = new Vector2(5, 6);
        script.PressMouse(1);
        script.PressMouse(0);
        script.PressMouse(2); // the middle button is no finger
        script.PressTouch(0, new Vector2(300, 200));
        script.PressTouch(3, new Vector2(30, 20));

        // Buttons 0 and 1 give fingers 0 and 1, and touch point n gives 10 + n, so point 3 is
        // finger 13. The list runs by id, although button 1 was pressed first.
        Assert.Equal("0:Began@5,6/0,0 1:Began@5,6/0,0 10:Began@300,200/0,0 13:Began@30,20/0,0", Frame(world));
        Assert.Equal(4, Engine.Input.TouchCount);
        // GetTouch takes a place in the list, not a finger id: place 3 is the fourth touch, finger
        // 13. With four touches, place 4 is already out of range.
        Assert.Equal(13, Engine.Input.GetTouch(3).fingerId);
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Input.GetTouch(4));

        world.GetSystem<InputSystem>()!.TouchIdOffset = 100;
        script.ReleaseMouse(0);
        script.ReleaseMouse(1);
        // Point 3 is let go while point 0 stays down, so only point 0 returns under the new
        // offset, as 100 + 0.
        script.ReleaseTouch(3);
        // A new offset makes new fingers of the touch points: the old ids end.
        Assert.Equal("0:Ended@5,6/0,0 1:Ended@5,6/0,0 10:Ended@300,200/0,0 13:Ended@30,20/0,0 100:Began@300,200/0,0", Frame(world));
    }

    [Fact]
    public void Scripted_fingers_keep_their_ids_and_can_be_cancelled()
    {
        using var world = NewWorld();
        script.Press(0, new Vector2(10, 10));
        script.Press(1, new Vector2(90, 90));
        Assert.Equal("0:Began@10,10/0,0 1:Began@90,90/0,0", Frame(world));

        // A cancelled finger reports Canceled in place of Ended for one frame and is gone in the
        // next.
        script.Cancel(1);
        script.Move(0, new Vector2(12, 10));
        Assert.Equal("0:Moved@12,10/2,0 1:Canceled@90,90/0,0", Frame(world));
        Assert.Equal("0:Stationary@12,10/0,0", Frame(world));
        // Finger 0 is still down and finger 5 never was, so pressing the one and moving the other
        // are both refused.
        Assert.Throws<InvalidOperationException>(() => script.Press(0, Vector2.Zero));
        Assert.Throws<InvalidOperationException>(() => script.Move(5, Vector2.Zero));
    }

    [Fact]
    public void A_release_and_press_in_the_same_frame_is_a_new_touch_next_frame()
    {
        using var world = NewWorld();
        script.Press(0, new Vector2(1, 1));
        Frame(world);

        // A frame runs between the release and the new press, so Ended is seen first. The reused
        // id then begins afresh at 2,2 with no delta, instead of moving there from 1,1.
        script.Release(0);
        Assert.Equal("0:Ended@1,1/0,0", Frame(world));
        script.Press(0, new Vector2(2, 2));
        Assert.Equal("0:Began@2,2/0,0", Frame(world));
    }

    [Fact]
    public void Buttons_and_keys_report_their_edges_for_one_frame()
    {
        using var world = NewWorld();
        script.PressMouse(0);
        script.PressKey(Key.LeftControl);
        world.RunFrame(0.02f);
        Assert.True(Engine.Input.GetMouseButtonDown(0) && Engine.Input.GetMouseButton(0) && !Engine.Input.GetMouseButtonUp(0));
        Assert.True(Engine.Input.GetKeyDown(Key.LeftControl) && Engine.Input.GetKey(Key.LeftControl));
        Assert.False(Engine.Input.GetKey(Key.LeftShift));

        // Nothing changes before this frame, so the buttons and keys are still held but their down
        // edges must be over.
        world.RunFrame(0.02f);
        Assert.False(Engine.Input.GetMouseButtonDown(0));
        Assert.False(Engine.Input.GetKeyDown(Key.LeftControl));

        script.ReleaseMouse(0);
        script.ReleaseKey(Key.LeftControl);
        world.RunFrame(0.02f);
        Assert.True(Engine.Input.GetMouseButtonUp(0) && !Engine.Input.GetMouseButton(0));
        Assert.True(Engine.Input.GetKeyUp(Key.LeftControl));
        // A button number out of range and Key.None answer false and do not throw.
        Assert.False(Engine.Input.GetMouseButton(7));
        Assert.False(Engine.Input.GetKey(Key.None));
    }

    /// <summary>
    /// With no InputSystem in the world the queries still answer, with zero touches and false.
    /// </summary>
    [Fact]
    public void Without_an_input_system_nothing_is_pressed()
    {
        using var world = new World();
        world.RunFrame(0.02f);

        Assert.Equal(0, Engine.Input.TouchCount);
        Assert.False(Engine.Input.GetMouseButton(0));
        Assert.False(Engine.Input.IsOverUi(0));
    }
}
