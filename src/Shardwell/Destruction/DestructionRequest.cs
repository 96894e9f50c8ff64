using System.Numerics;

namespace Shardwell;

/// <summary>One hit on a voxel object as its destruction routine carries it through the strategies.</summary>
internal sealed class DestructionRequest(float strength, Vector3 point, Vector3 normal, float overrideMax)
{
    /// <summary>Marks "no override" in <see cref="OverrideMax"/>: the object's maxVoxelDistance applies.</summary>
    public const float NoOverride = -1f;

    /// <summary>Strength of the hit (a relative speed, or a weapon's force).</summary>
    public float Strength { get; } = strength;

    /// <summary>Hit point in world space.</summary>
    public Vector3 Point { get; } = point;

    /// <summary>Hit normal in world space; pieces fly off along it.</summary>
    public Vector3 Normal { get; } = normal;

    /// <summary>Greatest distance from the hit point to a voxel or fragment taken; exactly -1 for none.</summary>
    public float OverrideMax { get; } = overrideMax;

    /// <summary>Set by a strategy that gives up: the request ends without events, physics or rebuild.</summary>
    public bool EndWithoutTail { get; set; }

    /// <summary>The reach of this request: the override, or <paramref name="maxVoxelDistance"/> when there is none.</summary>
    public float MaxDistance(float maxVoxelDistance) => OverrideMax == NoOverride ? maxVoxelDistance : OverrideMax;
}
