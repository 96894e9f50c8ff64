namespace Shatterdoll.Engine.Ads;

/// <summary>What the advertising service reports when it has started.</summary>
public sealed record AdInitializationStatus(bool Ready);
