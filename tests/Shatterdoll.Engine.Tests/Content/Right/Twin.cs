using Shatterdoll.Engine;

namespace Shatterdoll.Engine.Tests.Content.Right;

/// <summary>Shares its simple name with Left.Twin, so documents must write it in full.</summary>
public sealed class Twin : Component
{
}
