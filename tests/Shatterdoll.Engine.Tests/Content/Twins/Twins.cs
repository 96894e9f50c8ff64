using Shatterdoll.Engine;

namespace Shatterdoll.Engine.Tests.Content.Left
{
    /// <summary>Shares its simple name with Right.Twin, to show that documents must write it in full.</summary>
    public sealed class Twin : Component
    {
    }
}

namespace Shatterdoll.Engine.Tests.Content.Right
{
    public sealed class Twin : Component
    {
    }
}
