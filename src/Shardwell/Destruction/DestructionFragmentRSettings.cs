namespace Shardwell;

/// <summary>Size of carved fragments when the object's <c>relativeSize</c> is on.</summary>
[Serializable]
public sealed class DestructionFragmentRSettings
{
    /// <summary>Fragment size = strength times this, rounded. Default 0.5.</summary>
    [Tooltip("The relative fragment scale")]
    public float relativeFragmentScale = 0.5f;
}
