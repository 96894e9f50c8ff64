using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll;

// Tearing: a destruction step near a joint takes the limb off the body. The torso's hits tear the
// neighbours whose joints are near; a limb's own hit tears it off when it lands near its joint.
public sealed partial class Limb
{
    /// <summary>A torso hit closer than this (world units) to a neighbour's joint tears that neighbour off.</summary>
    public const float TorsoTearDistance = 0.75f;

    /// <summary>A limb hit closer than this (world units) to its own joint tears it off.</summary>
    public const float LimbTearDistance = 0.5f;

    /// <summary>Diamonds paid when a limb is torn off.</summary>
    public const int TearDiamonds = 10;

    /// <summary>
    /// Tears the limb off: marks it dead, plays the removal sound, pays 10 diamonds at the limb
    /// and lets go of its joint, so its body falls or flies on its own.
    /// </summary>
    public void RemoveLimbFromTorso()
    {
        _dead = true;
        if (SoundManager.Instance is { } sounds)
        {
            sounds.PlayLimbRemovalSound();
        }
        else
        {
            ReportNoSoundManager();
        }

        EmitDiamonds(Node.Position, TearDiamonds);
        if (IsAlive(joint))
        {
            // Free the body now rather than at the end of the frame, so a second hit in the same
            // frame finds the joint gone and does not tear (and pay) twice.
            joint!.Enabled = false;
            Destroy(joint);
        }

        joint = null;
    }

    /// <summary>The joint's anchor in world space: the anchor turned, scaled and moved with the joint's node.</summary>
    internal static Vector3 WorldAnchor(Joint j) => j.Node.TransformPoint(j.Anchor);

    // A joint still holds its limb while it is alive and switched on; a torn one is switched off at once.
    private static bool Holds(Joint? j) => IsAlive(j) && j!.Enabled;

    private void TearNear(Vector3 position)
    {
        if (isTorso)
        {
            foreach (var sibling in _siblingJoints)
            {
                if (!Holds(sibling) || Vector3.Distance(WorldAnchor(sibling), position) >= TorsoTearDistance)
                {
                    continue;
                }

                Log.Info("remove sibling", this);
                if (sibling.GetComponent<Limb>() is { } limb)
                {
                    limb.RemoveLimbFromTorso();
                }
                else
                {
                    Log.Error($"The joint on '{sibling.Name}' has no Limb on its object, so the torso cannot tear it off; add a Limb there.", sibling);
                }
            }
        }
        else if (Holds(joint) && Vector3.Distance(WorldAnchor(joint!), position) < LimbTearDistance)
        {
            RemoveLimbFromTorso();
        }
    }
}
