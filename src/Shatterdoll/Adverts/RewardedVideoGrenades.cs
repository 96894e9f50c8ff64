/*
 * Awake keeps the scene's grenade-rain effect, and the controller calls HandleReward to start it,
 * then Disable to hide the button.
 */
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>The grenade-rain reward button: starts a rain on the scene's grenade-rain effect.</summary>
public sealed class RewardedVideoGrenades : Component, IRewardedVideoButton
{
    private RewardedVideoGrenadesLogic? _logic;

    public void HandleReward()
    {
        if (_logic is null)
        {
            Log.Error("RewardedVideoGrenades found no RewardedVideoGrenadesLogic in the scene; no grenades.", this);
            return;
        }

        // Sets the effect's count back to zero, so a call during a rain starts a fresh 25.
        _logic.StartSpawn();
    }

    public void Disable() => SceneObject.SetActive(false);

    protected override void Awake() => _logic = World.FindObjectOfType<RewardedVideoGrenadesLogic>(includeInactive: true);
}
