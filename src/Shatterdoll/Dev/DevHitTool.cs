using System.Numerics;
using Shardwell;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// Hits voxel objects without weapons, in development mode only (<see cref="DevMode.Enabled"/>):
/// Ctrl + left click requests a destruction of <see cref="strength"/> at the clicked point of the
/// first collider under the mouse, with the reversed view direction as normal. For scripted
/// screenshots, the environment variable "SHATTERDOLL_DEV_HIT_EVERY" = k hits the centre of the
/// screen every k frames instead of waiting for clicks.
/// </summary>
public sealed class DevHitTool : Component
{
    /// <summary>Environment variable: hit the screen centre every that many frames (development mode only).</summary>
    public const string AutoHitVariable = "SHATTERDOLL_DEV_HIT_EVERY";

    private int autoHitEvery;
    private int frames;

    /// <summary>Strength of each hit. Default 1 (what a limb's damage step requests).</summary>
    public float strength = 1f;

    /// <summary>Longest ray, in world units. Default 1000.</summary>
    public float reach = 1000f;

    /// <summary>Hits the voxel object under screen point <paramref name="screen"/> (pixels from the top left); true when one was hit.</summary>
    public bool HitAt(Vector2 screen)
    {
        if (!DevPointer.TryPick<VoxelObject>(screen, reach, out var target, out var hit, out var camera))
        {
            return false;
        }

        target.AddDestruction(strength, hit.Point, -camera.Node.Forward);
        return true;
    }

    protected override void Awake() => autoHitEvery = DevPointer.ReadEvery(AutoHitVariable, this, "hits");

    protected override void Update()
    {
        if (!DevMode.Enabled)
        {
            return;
        }

        if (autoHitEvery > 0)
        {
            if (++frames % autoHitEvery == 0)
            {
                HitAt(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
            }

            return;
        }

        if (DevPointer.CtrlClicked)
        {
            HitAt(Input.MousePosition);
        }
    }
}
