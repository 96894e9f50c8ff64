using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Shatterdoll.Engine;

/// <summary>
/// Makes sprites and textures loadable by path through <see cref="Resources"/> (and so nameable
/// in scene documents): "Weapons/Images/Axe" finds images/Weapons/Images/Axe.png. Sounds are
/// built into <see cref="Resources"/> ("sounds/Explosion" finds sounds/Explosion.wav).
/// </summary>
public static class MediaAssets
{
    /// <summary>Registers the loaders (again, if a test replaced them).</summary>
    public static void RegisterLoaders()
    {
        Resources.RegisterLoader(Texture.TryLoad);
        Resources.RegisterLoader(Sprite.TryLoad);
        RenderAssets.RegisterLoaders();
    }

    // Scene documents are read wherever the engine runs (game, tools, tests); the engine's own
    // asset types must be known before the first one is, without every entry point remembering.
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255:The 'ModuleInitializer' attribute should not be used in libraries", Justification = "Registers the engine's own asset loaders, which every host needs.")]
    internal static void RegisterOnLoad() => RegisterLoaders();
}
