/*
 * Gives content tests a component type that cannot be instantiated.
 */
using Shatterdoll.Engine;

namespace Shatterdoll.Engine.Tests.Content;

public abstract class AbstractPart : Component
{
}
