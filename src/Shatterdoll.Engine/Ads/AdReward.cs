namespace Shatterdoll.Engine.Ads;

/// <summary>What a rewarded video hands out when it was watched to the end.</summary>
public sealed record AdReward(string Type, double Amount);
