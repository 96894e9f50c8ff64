namespace Shatterdoll.Engine.Jobs;

/// <summary>Whether a new native buffer starts zero-filled.</summary>
public enum NativeArrayOptions
{
    /// <summary>Every byte starts at zero (the default).</summary>
    ClearMemory,

    /// <summary>Contents are whatever the allocator returns; use only when every element is written first.</summary>
    UninitializedMemory,
}
