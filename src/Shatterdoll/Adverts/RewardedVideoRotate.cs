/*
 * Connects the controller's HandleReward call to the spin effect that Awake looked up in the
 * scene.
 */
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>The spin reward button: starts the scene's spin effect.</summary>
public sealed class RewardedVideoRotate : Component, IRewardedVideoButton
{
    private RewardedVideoRotateLogic? _logic;

    public void HandleReward()
    {
        if (_logic is null)
        {
            Log.Error("RewardedVideoRotate found no RewardedVideoRotateLogic in the scene; no spin.", this);
            return;
        }

        // Returns at once; the spin runs as a routine of the effect component, not of this button,
        // which the controller hides next.
        _logic.StartRotate();
    }

    public void Disable() => SceneObject.SetActive(false);

    protected override void Awake() => _logic = World.FindObjectOfType<RewardedVideoRotateLogic>(includeInactive: true);
}
