using Shatterdoll.Engine;

namespace Shatterdoll.Engine.Tests.Content.Left;

/// <summary>Shares its simple name with Right.Twin, so documents must write it in full.</summary>
public sealed class Twin : Component
{
}
