namespace Shatterdoll.Engine;

/// <summary>
/// Bounds a numeric setting read from scene and template documents. Counts and rates that size
/// buffers or spawn objects carry one, so a typo or a hostile value ("maxParticles": 2147483647)
/// is cut to the limit with a warning naming the document and the field instead of taking all
/// the memory there is.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentLimitAttribute(double minimum, double maximum) : Attribute
{
    /// <summary>Smallest value a document may give.</summary>
    public double Minimum { get; } = minimum;

    /// <summary>Largest value a document may give.</summary>
    public double Maximum { get; } = maximum;
}
