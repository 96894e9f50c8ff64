/*
 * Checks which links UrlOpener hands to the platform and which it refuses, without starting a
 * process: the opener under test gets started.Add as its launcher, so each ProcessStartInfo lands
 * in a list that the tests inspect. xUnit builds a new instance for each case, so the list and the
 * world start fresh. The last test instead takes the opener that a plain World supplies.
 */
using System.Diagnostics;

namespace Shatterdoll.Engine.Tests.Platform;

public sealed class UrlOpenerTests : IDisposable
{
    private readonly World world = new();
    private readonly List<ProcessStartInfo> started = [];
    private readonly UrlOpener opener;

    public UrlOpenerTests() => opener = world.AddSystem(new UrlOpener(started.Add));

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData("https://example.com/game", "")]
    [InlineData("market://details?id=com.example.game", "market")]
    [InlineData("MARKET://details?id=com.example.game", "market")]
    public void Https_and_store_links_go_to_the_platforms_opener_as_one_argument_without_a_shell(string link, string scheme)
    {
        // An https link passes with an empty list of extra schemes, while market has to be listed;
        // the upper-case row shows that the scheme is matched without regard to case.
        Assert.True(opener.Open(link, scheme.Length > 0 ? [scheme] : []));

        var info = Assert.Single(started);
        Assert.False(info.UseShellExecute);
        Assert.Equal([link], info.ArgumentList);
        Assert.DoesNotContain(info.FileName, new[] { "sh", "bash", "cmd.exe", "powershell" });
        Assert.Equal([link], opener.Opened);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("https://example.com/;rm -rf ~")]
    [InlineData("https://example.com/$(reboot)")]
    [InlineData("https://example.com/`id`")]
    [InlineData("https://example.com/a|b")]
    [InlineData("https://example.com/a&calc")]
    [InlineData("https://example.com/a\nb")]
    [InlineData("http://example.com/")]
    [InlineData("market://details?id=com.example.game")] // no store scheme given
    [InlineData("https:///nohost")]
    [InlineData("example.com")]
    [InlineData("")]
    public void Anything_else_is_logged_and_ignored(string link)
    {
        // Recording has to begin before Open, and Assert.Single below also limits a refusal to one
        // warning.
        using var log = Log.Record();
        Assert.False(opener.Open(link));

        Assert.Empty(started);
        Assert.StartsWith("Link not opened: ", Assert.Single(log.Warnings));
    }

    [Fact]
    public void Without_a_window_the_default_opener_launches_nothing()
    {
        using var other = new World();
        var quiet = other.RequireSystem<UrlOpener>();
        using var log = Log.Record();
        // Open still reports success here, although nothing is launched.
        Assert.True(quiet.Open("https://example.com/"));
        Assert.Contains("Would open https://example.com/ (no window: nothing launched).", log.Infos);
    }
}
