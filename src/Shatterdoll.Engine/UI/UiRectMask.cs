namespace Shatterdoll.Engine;

/// <summary>
/// Cuts off everything below its object at its rectangle: parts outside are not drawn and do not
/// catch touches. The viewport of a scrolling list carries one (see <see cref="UiScrollView"/>).
/// </summary>
public sealed class UiRectMask : Component
{
}
