/*
 * Finds the scene's earthquake effect once in Awake, so HandleReward only has to start it before
 * the controller calls Disable.
 */
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>The earthquake reward button: starts the scene's earthquake effect.</summary>
public sealed class RewardVideoShake : Component, IRewardedVideoButton
{
    private RewardedVideoEarthquakeLogic? _logic;

    public void HandleReward()
    {
        // Returns rather than throws, so the controller still hides the button and starts its next
        // wait.
        if (_logic is null)
        {
            Log.Error("RewardVideoShake found no RewardedVideoEarthquakeLogic in the scene; no earthquake.", this);
            return;
        }

        _logic.StartShake();
    }

    public void Disable() => SceneObject.SetActive(false);

    protected override void Awake() => _logic = World.FindObjectOfType<RewardedVideoEarthquakeLogic>(includeInactive: true);
}
