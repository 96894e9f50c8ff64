namespace Shatterdoll;

/// <summary>A reward button: starts its spectacle, and hides itself once the reward is granted.</summary>
public interface IRewardedVideoButton
{
    /// <summary>Starts the button's reward effect.</summary>
    void HandleReward();

    /// <summary>Hides the button (deactivates its object).</summary>
    void Disable();
}
