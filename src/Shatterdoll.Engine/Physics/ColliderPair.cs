namespace Shatterdoll.Engine;

/// <summary>Two colliders that touch (a contact) or overlap (a trigger), as tracked from step to step.</summary>
internal class ColliderPair
{
    public Collider A = null!;
    public Collider B = null!;

    /// <summary>The last step in which the two were seen touching.</summary>
    public long LastSeen;

    /// <summary>True from the step the pair starts until its start has been reported.</summary>
    public bool IsNew;

    /// <summary>Where the pair lies among the resting pairs (both sides asleep or still), or -1.</summary>
    public int RestingAt = -1;
}
