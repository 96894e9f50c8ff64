namespace Shatterdoll.Engine;

/// <summary>What became of a tracked pair of colliders over one step.</summary>
internal enum PairChange
{
    Began,
    Lasted,
    Ended,
}
