/*
 * Offers a plain enum, of which a document may give one name.
 */
namespace Shatterdoll.Engine.Tests.Content;

public enum Shape
{
    Cube,
    Sphere,
}
