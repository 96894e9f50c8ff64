namespace Shatterdoll.Engine;

/// <summary>
/// A component whose copy needs more than its settings (engine components with native state,
/// for example) implements this; it is called after the settings were copied.
/// </summary>
public interface ICopyHook
{
    void CopiedTo(Component copy, CopyMap map);
}
