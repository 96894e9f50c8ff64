/*
 * Checks how the folder and name for a saved picture are chosen. FromUserDirs takes the pictures
 * entry out of the text of a user-dirs file, with $HOME replaced by the given home; In puts the
 * game's subfolder under that result, or under home's Pictures when it is null; NewFileName then
 * builds a name from the time that the folder does not hold yet.
 */
namespace Shatterdoll.Tests.Shell;

public sealed class PicturesFolderTests
{
    [Theory]
    [InlineData("XDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "/home/ana/Bilder")]
    [InlineData("# written by xdg-user-dirs-update\nXDG_PICTURES_DIR=\"/data/photos\"", "/data/photos")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/\"", null)] // the desktop's way of saying there is none
    [InlineData("XDG_PICTURES_DIR=\"relative/pics\"", null)]
    [InlineData("XDG_MUSIC_DIR=\"$HOME/Music\"", null)]
    public void TheDesktopsConfiguredFolderIsReadFromUserDirs(string text, string? expected) =>
        Assert.Equal(expected, PicturesFolder.FromUserDirs(text, "/home/ana"));

    [Fact]
    public void WithoutAConfiguredFolderPicturesGoToHomesPicturesInTheGamesSubfolder()
    {
        Assert.Equal(Path.Combine("/home/ana/Pictures", "Shatterdoll"), PicturesFolder.In(null, "/home/ana"));
        Assert.Equal(Path.Combine("/data/photos", "Shatterdoll"), PicturesFolder.In("/data/photos", "/home/ana"));
    }

    [Fact]
    public void AnotherPictureInTheSameSecondGetsANumber()
    {
        var folder = Directory.CreateTempSubdirectory("shatterdoll-pictures-").FullName;
        try
        {
            var now = new DateTime(2026, 12, 25, 15, 4, 9);
            Assert.Equal("2026-12-25 15-04-09.png", PicturesFolder.NewFileName(folder, now));
            // An empty file will do: the name being taken is what moves the next call on to (2).
            File.WriteAllBytes(Path.Combine(folder, "2026-12-25 15-04-09.png"), []);
            Assert.Equal("2026-12-25 15-04-09 (2).png", PicturesFolder.NewFileName(folder, now));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
