namespace Shatterdoll.Engine;

/// <summary>Keeps a public field or property out of copies and scene documents.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotCopiedAttribute : Attribute
{
}
