/*
 * Offers combinable flags: Left with Top is 1 | 4 = 5.
 */
namespace Shatterdoll.Engine.Tests.Content;

[Flags]
public enum Sides
{
    None = 0,
    Left = 1,
    Right = 2,
    Top = 4,
}
