/*
 * Offers a value-type record whose two fields can be set separately.
 */
namespace Shatterdoll.Engine.Tests.Content;

[Serializable]
public struct Range2
{
    public float min;
    public float max;
}
