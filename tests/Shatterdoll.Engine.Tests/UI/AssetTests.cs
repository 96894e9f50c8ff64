
/*
 * Loads sprites and textures from generated PNG files in a temporary content folder, checking that
 * different spellings of a name share one texture and that unusable image data is refused.
 */
namespace Shatterdoll.Engine.Tests.UI;

public class AssetTests
{
    [Fact]
    public void Sprites_load_by_loose_names_and_share_one_texture()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder["images/Weapons/Images"]);
        File.WriteAllBytes(folder["images/Weapons/Images/BaseballBat.png"], TestPng.Bytes(128, 64));
        using var content = new PackedFilesScope(folder.FullPath);

        var a = Sprite.Load("Weapons/Images/BaseballBat");
        var b = Sprite.Load("images/Weapons/Images/BaseballBat.png");

        Assert.Same(a.Texture, b.Texture);
        // The name drops folder and extension, and the aspect is width over height: 128 / 64 = 2.
        Assert.Equal(("BaseballBat", 128, 64, 2f), (a.Name, a.Width, a.Height, a.Aspect));
        // TryLoad answers null for a missing image, where Texture.Load throws.
        Assert.Null(Sprite.TryLoad("Weapons/Images/Katana"));
        Assert.Throws<FileNotFoundException>(() => Texture.Load("Weapons/Images/Katana"));
    }

    [Fact]
    public void Files_that_are_not_png_are_refused()
    {
        // A PNG with zero width, so the size is refused and not the format.
        var bytes = TestPng.Bytes(0, 10);

        Assert.Contains("0 × 10", Assert.Throws<InvalidDataException>(() => Texture.FromPng("flat", bytes)).Message);
        Assert.Contains("not a PNG", Assert.Throws<InvalidDataException>(() => Texture.FromPng("gif", "GIF89a-------------------"u8.ToArray())).Message);
    }
}
