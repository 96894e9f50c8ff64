/*
 * Turns touches and the mouse into clicks and widget states, using the lists of the layout that
 * ran just before. RoutePointers records in presses what each finger went down on, clicks on
 * release, then updates the hover and every listed state. An entry lasts from the touch's start to
 * its end or cancellation. The states set here become tints in the next layout.
 */
using System.Numerics;

namespace Shatterdoll.Engine;

public sealed partial class UiSystem
{
    // Finger id -> the widget it pressed (null: it landed on a plain graphic, which only blocks).
    private readonly Dictionary<int, UiSelectable?> presses = [];
    private UiSelectable? hovered;

    /// <summary>The button or toggle that a touch at this window position would press, or null.</summary>
    public UiSelectable? SelectableAt(Vector2 screenPosition) => HitTest(screenPosition) is { } g ? SelectableOf(g) : null;

    private void RoutePointers(InputSystem input)
    {
        foreach (var t in input.Touches)
        {
            switch (t.phase)
            {
                case TouchPhase.Began:
                    if (HitTest(t.position) is { } hit)
                    {
                        input.MarkOverUi(t.fingerId);
                        var sel = SelectableOf(hit);
                        // A widget that is not interactable is stored as null, so enabling it
                        // while the finger is down does not make the release click.
                        presses[t.fingerId] = sel is { interactable: true } ? sel : null;
                    }

                    break;
                case TouchPhase.Ended:
                    // Remove comes first, so the entry goes even when the later checks refuse the
                    // click. The widget is tested again because it may have been disabled or
                    // covered since the press.
                    if (presses.Remove(t.fingerId, out var pressed) && pressed is not null &&
                        pressed.interactable && pressed.IsActiveAndEnabled && SelectableAt(t.position) == pressed)
                    {
                        pressed.Click();
                    }

                    break;
                case TouchPhase.Canceled:
                    presses.Remove(t.fingerId);
                    break;
            }
        }

        hovered = input.HasMouse ? SelectableAt(input.MousePosition) : null;
        UpdateStates(input);
    }

    private void UpdateStates(InputSystem input)
    {
        foreach (var s in selectables)
        {
            // The order is the priority: disabled beats pressed, and pressed beats hover.
            s.State = !s.interactable ? UiSelectionState.Disabled
                : IsPressedNow(s, input) ? UiSelectionState.Pressed
                : s == hovered ? UiSelectionState.Highlighted
                : UiSelectionState.Normal;
        }
    }

    /// <summary>
    /// A finger that slides off stops showing as pressed but keeps its entry, so sliding back shows
    /// it again and the release can still click.
    /// </summary>
    private bool IsPressedNow(UiSelectable s, InputSystem input)
    {
        foreach (var (finger, pressed) in presses)
        {
            if (pressed != s)
            {
                continue;
            }

            foreach (var t in input.Touches)
            {
                if (t.fingerId == finger && SelectableAt(t.position) == s)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The nearest enabled button or toggle on the graphic's object or above it.</summary>
    private static UiSelectable? SelectableOf(UiGraphic graphic)
    {
        for (var n = graphic.Node; n is not null; n = n.Parent)
        {
            var components = n.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is UiSelectable s && s.IsActiveAndEnabled)
                {
                    return s;
                }
            }

            // The canvas object's own components have been checked by now; the search does not go
            // on to an outer canvas.
            if (n.SceneObject.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }

        return null;
    }
}
