using System.Numerics;

namespace Shatterdoll.Engine;

public sealed partial class InputSystem
{
    private readonly Dictionary<int, Vector2> down = [];
    private readonly Dictionary<int, Vector2> seen = [];
    private readonly HashSet<int> canceled = [];
    private readonly HashSet<int> overUi = [];
    private readonly List<int> gone = [];

    /// <summary>True when the finger's touch began on a UI widget: the UI owns it until it ends.</summary>
    public bool IsOverUi(int fingerId) => overUi.Contains(fingerId);

    /// <summary>Hands the finger's touch to the UI (called by the UI when it lands on a widget).</summary>
    public void MarkOverUi(int fingerId)
    {
        if (down.ContainsKey(fingerId))
        {
            overUi.Add(fingerId);
        }
    }

    private void BuildTouches()
    {
        touches.Clear();
        seen.Clear();
        canceled.Clear();

        // Fingers first, so a scripted finger wins over the mouse when both claim an id.
        foreach (var f in raw.Fingers)
        {
            Collect(f.Id, f.Position, f.Canceled);
        }

        for (var b = 0; b < 2; b++)
        {
            if (raw.MouseButtons[b])
            {
                Collect(b, raw.MousePosition, false);
            }
        }

        foreach (var t in raw.TouchPoints)
        {
            Collect(t.Id + TouchIdOffset, t.Position, t.Canceled);
        }

        foreach (var (id, position) in seen)
        {
            if (canceled.Contains(id))
            {
                if (!down.ContainsKey(id))
                {
                    // Cancelled before it was ever listed: nothing to end.
                    continue;
                }

                var last = down.GetValueOrDefault(id, position);
                touches.Add(new Touch(id, TouchPhase.Canceled, position, position - last));
                continue;
            }

            if (down.TryGetValue(id, out var previous))
            {
                var phase = position == previous ? TouchPhase.Stationary : TouchPhase.Moved;
                touches.Add(new Touch(id, phase, position, position - previous));
            }
            else
            {
                touches.Add(new Touch(id, TouchPhase.Began, position, Vector2.Zero));
            }
        }

        // Fingers that went away end where they were last seen; cancelled ones end now.
        gone.Clear();
        foreach (var (id, position) in down)
        {
            if (!seen.ContainsKey(id))
            {
                touches.Add(new Touch(id, TouchPhase.Ended, position, Vector2.Zero));
                gone.Add(id);
            }
        }

        foreach (var id in canceled)
        {
            gone.Add(id);
        }

        foreach (var (id, position) in seen)
        {
            down[id] = position;
        }

        foreach (var id in gone)
        {
            down.Remove(id);
        }

        // A finger that is no longer down gives up its UI claim once its last touch was listed.
        gone.Clear();
        foreach (var id in overUi)
        {
            if (!down.ContainsKey(id) && !ListedThisFrame(id))
            {
                gone.Add(id);
            }
        }

        foreach (var id in gone)
        {
            overUi.Remove(id);
        }

        touches.Sort(static (a, b) => a.fingerId.CompareTo(b.fingerId));
    }

    private void Collect(int id, Vector2 position, bool isCanceled)
    {
        if (!seen.TryAdd(id, position))
        {
            return;
        }

        if (isCanceled)
        {
            canceled.Add(id);
        }
    }

    private bool ListedThisFrame(int id)
    {
        foreach (var t in touches)
        {
            if (t.fingerId == id)
            {
                return true;
            }
        }

        return false;
    }
}
