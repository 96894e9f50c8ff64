using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// The on-screen turn arrows' link to the level's camera rig. The arrows live in their own canvas
/// template, which cannot name the rig of whatever level it is placed in, so their clicks are
/// bound to these methods, which pass them on to the rig.
/// </summary>
public sealed class CameraTurnButtons : Component
{
    /// <summary>The rig the arrows turn. Default none: the level's first <see cref="CameraChangeDirection"/>, looked up on the first press.</summary>
    public CameraChangeDirection? rig;

    /// <summary>Turns the rig a quarter to the left.</summary>
    public void RotateLeft() => Rig()?.RotateLeft();

    /// <summary>Turns the rig a quarter to the right.</summary>
    public void RotateRight() => Rig()?.RotateRight();

    /// <summary>Tilts the rig a quarter up.</summary>
    public void RotateUp() => Rig()?.RotateUp();

    /// <summary>Tilts the rig a quarter down.</summary>
    public void RotateDown() => Rig()?.RotateDown();

    private CameraChangeDirection? Rig()
    {
        if (!IsAlive(rig))
        {
            rig = World.FindObjectOfType<CameraChangeDirection>();
            if (rig is null)
            {
                Log.Warning("The camera turn buttons found no camera rig (CameraChangeDirection) in the level.", this);
            }
        }

        return rig;
    }
}
