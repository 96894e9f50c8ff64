namespace Shardwell;

/// <summary>The one-line help an inspector or a settings dump shows next to a setting.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true, AllowMultiple = false)]
internal sealed class TooltipAttribute(string tooltip) : Attribute
{
    /// <summary>The help text, as shown.</summary>
    public string Tooltip { get; } = tooltip;
}
