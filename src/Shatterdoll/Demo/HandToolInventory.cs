using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// The demo player's few tools: the <see cref="HandTool"/>s among this object's children, in
/// their order. 1 to 4 pick one, the mouse wheel steps through them, the left mouse button uses
/// the one in hand. Only the tool in hand is shown. The hotbar, when set, has one slot per tool
/// (its children in order); each slot's label names its tool with its key, and the slot of the
/// tool in hand is lit.
/// </summary>
public sealed class HandToolInventory : Component
{
    /// <summary>The hotbar: one child per tool, each with an Image and a Label below it. Default none.</summary>
    public Node? hotbar;

    /// <summary>Slot colour of the tool in hand.</summary>
    public Color selectedColor = new(0.95f, 0.75f, 0.25f, 0.9f);

    /// <summary>Slot colour of the others.</summary>
    public Color idleColor = new(0.1f, 0.1f, 0.12f, 0.7f);

    private static readonly Key[] NumberKeys = [Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Alpha6, Key.Alpha7, Key.Alpha8, Key.Alpha9];

    private readonly List<HandTool> tools = [];
    private FirstPersonController? walker;

    /// <summary>Index of the tool in hand, −1 when there is none.</summary>
    public int Selected { get; private set; } = -1;

    /// <summary>The tool in hand, or null.</summary>
    public HandTool? Current => Selected >= 0 && Selected < tools.Count ? tools[Selected] : null;

    /// <summary>The tools, in hotbar order.</summary>
    public IReadOnlyList<HandTool> Tools => tools;

    /// <summary>Takes tool <paramref name="index"/> in hand (out of range: nothing changes).</summary>
    public void Select(int index)
    {
        if (index < 0 || index >= tools.Count)
        {
            return;
        }

        Selected = index;
        for (var i = 0; i < tools.Count; i++)
        {
            tools[i].SceneObject.SetActive(i == index);
        }

        RefreshHotbar();
    }

    /// <summary>Steps to the next (+1) or previous (−1) tool, round the end.</summary>
    public void Step(int direction)
    {
        if (tools.Count == 0)
        {
            return;
        }

        Select((((Selected + direction) % tools.Count) + tools.Count) % tools.Count);
    }

    protected override void Awake()
    {
        foreach (var child in Node.Children)
        {
            if (child.SceneObject.GetComponent<HandTool>() is { } tool)
            {
                tools.Add(tool);
            }
        }

        if (tools.Count == 0)
        {
            Log.Warning($"HandToolInventory on '{Name}' found no HandTool among its children; the hands stay empty.", this);
        }
    }

    protected override void Start()
    {
        walker = GetComponentInParent<FirstPersonController>();
        LabelSlots();
        Select(0);
    }

    protected override void Update()
    {
        // While the overlay has the cursor, the keys and buttons belong to it.
        if (walker is not null && !Input.CursorLocked)
        {
            return;
        }

        for (var i = 0; i < tools.Count && i < NumberKeys.Length; i++)
        {
            if (Input.GetKeyDown(NumberKeys[i]))
            {
                Select(i);
            }
        }

        var wheel = Input.MouseScrollDelta;
        if (wheel != 0f)
        {
            // Wheel away from the player steps back, as hotbars do.
            Step(wheel > 0f ? -1 : 1);
        }

        // With the cursor held for looking, the pointer is hidden and cannot be over a widget.
        if (Input.GetMouseButtonDown(0) && (Input.CursorLocked || !Input.IsOverUi(0)))
        {
            Current?.Use();
        }
    }

    private void LabelSlots()
    {
        if (hotbar is null)
        {
            return;
        }

        var i = 0;
        foreach (var slot in hotbar.Children)
        {
            var label = slot.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
            if (label is not null)
            {
                label.text = i < tools.Count ? $"{i + 1}  {tools[i].toolName}" : string.Empty;
            }

            slot.SceneObject.SetActive(i < tools.Count);
            i++;
        }
    }

    private void RefreshHotbar()
    {
        if (hotbar is null)
        {
            return;
        }

        var i = 0;
        foreach (var slot in hotbar.Children)
        {
            if (slot.SceneObject.GetComponent<Image>() is { } image)
            {
                image.color = i == Selected ? selectedColor : idleColor;
            }

            i++;
        }
    }
}
