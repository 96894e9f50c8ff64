using ContentBuilder.Icons;
using ContentBuilder.Models;
using Plinthwise.Writer;

namespace ContentBuilder.Weapons;

/// <summary>One menu icon: the catalogue name it is found by, the model it shows and the view of it.</summary>
internal sealed record WeaponIcon(string Name, Func<VoxelCanvas> Model, IconView View)
{
    /// <summary>The icon drawn in <paramref name="palette"/> as images/Weapons/Images/&lt;name&gt;.png, the size the weapon menu shows.</summary>
    public ContentFile ToFile(IReadOnlyList<Rgba> palette)
    {
        int size = WeaponIconGenerator.IconSize;
        byte[] pixels = VoxelIconRenderer.Render(Model(), palette, View, size);
        return new ContentFile($"{WeaponIconGenerator.Folder}/{Name}.png", PngWriter.Write(size, size, pixels));
    }
}
