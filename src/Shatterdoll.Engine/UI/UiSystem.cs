using System.Numerics;

namespace Shatterdoll.Engine;

/// <summary>
/// Lays out every canvas, routes touches to widgets and lists what to draw. At the start of a
/// frame (before any component runs) it hit-tests new touches against the widgets, topmost
/// first; a touch that lands on a raycast target belongs to the UI until it ends
/// (<see cref="Input.IsOverUi"/>), and a touch that goes down and comes up on the same button
/// clicks it. At the end of the frame it lays out again and fills <see cref="DrawCommands"/>.
/// </summary>
public sealed partial class UiSystem : WorldSystem
{
    private readonly List<Canvas> canvases = [];
    private readonly List<UiGraphic> drawOrder = [];
    private readonly List<UiSelectable> selectables = [];
    private readonly List<UiDrawCommand> commands = [];
    private int registrations;

    /// <summary>What to draw this frame, back to front, in window pixels.</summary>
    public IReadOnlyList<UiDrawCommand> DrawCommands => commands;

    /// <summary>Graphics laid out in the last pass, back to front.</summary>
    public IReadOnlyList<UiGraphic> Graphics => drawOrder;

    /// <summary>The topmost raycast-target graphic at a window position, or null.</summary>
    public UiGraphic? HitTest(Vector2 screenPosition)
    {
        for (var i = drawOrder.Count - 1; i >= 0; i--)
        {
            var g = drawOrder[i];
            if (g.raycastTarget && g.ScreenRect.Contains(screenPosition) && (g.ClipRect is not { } clip || clip.Contains(screenPosition)))
            {
                return g;
            }
        }

        return null;
    }

    /// <summary>Lays out every canvas now (the system does so at the start and end of each frame).</summary>
    public void Layout() => LayoutCanvases(ScreenSize);

    protected internal override void BeginFrame()
    {
        var input = Input();
        input.Refresh();
        LayoutCanvases(ScreenSize);
        RoutePointers(input);
    }

    protected internal override void EndFrame() => BuildDrawCommands();

    // Held frames (an instant replay) show the UI but route no pointer: nothing is clicked.
    protected internal override void BeginHeldFrame()
    {
        Input().Refresh();
        LayoutCanvases(ScreenSize);
    }

    protected internal override void EndHeldFrame() => BuildDrawCommands();

    private void BuildDrawCommands()
    {
        LayoutCanvases(ScreenSize);
        commands.Clear();
        foreach (var g in drawOrder)
        {
            var first = commands.Count;
            g.AppendDraw(commands);
            if (g.ClipRect is { } clip)
            {
                for (var i = first; i < commands.Count; i++)
                {
                    commands[i] = commands[i] with { Clip = clip };
                }
            }
        }
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvas.RegistrationOrder = registrations++;
            canvases.Add(canvas);
        }
    }

    internal void RemoveCanvas(Canvas canvas) => canvases.Remove(canvas);

    private static Vector2 ScreenSize => new(Screen.Width, Screen.Height);

    private InputSystem Input() => World.RequireSystem<InputSystem>();
}
