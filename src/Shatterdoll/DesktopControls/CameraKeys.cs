using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>Q and E turn the level's camera rig a quarter left and right, as the on-screen arrows do.</summary>
public sealed class CameraKeys : Component
{
    /// <summary>The rig the keys turn. Default none: the one on this object.</summary>
    public CameraChangeDirection? rig;

    protected override void Update()
    {
        if (!IsAlive(rig))
        {
            rig = GetComponent<CameraChangeDirection>();
            if (rig is null)
            {
                return;
            }
        }

        if (Input.GetKeyDown(Key.Q))
        {
            rig!.RotateLeft();
        }
        else if (Input.GetKeyDown(Key.E))
        {
            rig!.RotateRight();
        }
    }
}
