using Stackyard.Engine;
using Stackyard.Engine.Tests.Support;

namespace Stackyard.Engine.Tests.Device;

public sealed class OpenUrlTests : IDisposable
{
    private readonly TestWorld _test = new();
    private readonly RecordingUrlOpener _opener = new();

    public OpenUrlTests()
    {
        _test.World.Device.UrlOpener = _opener;
    }

    public void Dispose() => _test.Dispose();

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("www.example.com")]
    [InlineData("/etc/passwd")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("steam://run/1")]
    [InlineData("-e http://example.com")]
    [InlineData("https://user:secret@example.com/")]
    [InlineData("https://play.example.com@evil.example/")]
    [InlineData("https://bücher.example/")]
    [InlineData("https://exаmple.com/")]
    [InlineData("http://b%C3%BCcher.example/")]
    [InlineData("http://127.0.0.1:1/")]
    [InlineData("https://[::1]:8080/")]
    [InlineData("http://localhost:5080/console")]
    [InlineData("http://app.localhost/")]
    [InlineData("http://10.0.0.8/")]
    [InlineData("http://172.20.1.1/")]
    [InlineData("http://192.168.1.1/admin")]
    [InlineData("http://169.254.169.254/latest/meta-data/")]
    [InlineData("http://0.0.0.0:8000/")]
    [InlineData("http://2130706433/")]
    [InlineData("http://[::ffff:127.0.0.1]/")]
    [InlineData("http://[fe80::1]/")]
    [InlineData("http://[fd12:3456::1]/")]
    public void Anything_but_an_absolute_http_or_https_address_is_refused_with_a_log_line(string? url)
    {
        Assert.False(_test.World.Device.OpenUrl(url));

        Assert.Empty(_opener.Opened);
        var line = Assert.Single(_test.Log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.StartsWith("OpenUrl refused", line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_address_past_the_length_limit_is_refused_with_one_warning_that_does_not_repeat_it_whole()
    {
        var url = "https://example.com/" + new string('a', 2048);

        Assert.False(_test.World.Device.OpenUrl(url));

        Assert.Empty(_opener.Opened);
        var line = Assert.Single(_test.Log.Lines);
        Assert.StartsWith("OpenUrl refused", line.Message, StringComparison.Ordinal);
        Assert.InRange(line.Message.Length, 1, 300);
    }

    [Theory]
    [InlineData("https://player:hunter2@example.com/account")]
    [InlineData("https://player:hunter2@example.com:99999/account")]
    [InlineData("https://player:hunter2@bücher.example/")]
    public void A_refused_address_with_a_password_keeps_the_password_out_of_the_log(string url)
    {
        Assert.False(_test.World.Device.OpenUrl(url));

        var line = Assert.Single(_test.Log.Lines);
        Assert.DoesNotContain("hunter2", line.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("https://xn--bcher-kva.example/", "https://xn--bcher-kva.example/")]
    [InlineData("https://example.com/search?q=b%C3%BCcher", "https://example.com/search?q=b%C3%BCcher")]
    [InlineData("https://example.com/?q=\u0430", "https://example.com/?q=%D0%B0")]
    [InlineData("https://play.example.com/store?id=a.b&x=1", "https://play.example.com/store?id=a.b&x=1")]
    [InlineData("HTTPS://Example.com/a b", "https://example.com/a%20b")]
    public void An_http_or_https_address_goes_to_the_opener(string url, string expected)
    {
        Assert.True(_test.World.Device.OpenUrl(url));

        Assert.Equal(expected, Assert.Single(_opener.Opened).AbsoluteUri);
    }

    [Fact]
    public void Without_an_opener_nothing_opens_and_the_address_is_logged()
    {
        _test.World.Device.UrlOpener = null;

        Assert.False(_test.World.Device.OpenUrl("https://example.com/"));

        Assert.Equal(1, _test.Log.Count("OpenUrl https://example.com/: this host has no browser."));
    }

    [Fact]
    public void The_desktop_opener_starts_the_handler_without_a_shell_and_passes_the_address_as_one_argument()
    {
        var address = new Uri("https://example.com/?q=$(touch x);rm -rf ~|cat&y=`id`");

        var info = ProcessUrlOpener.CreateStartInfo(address);

        Assert.False(info.UseShellExecute);
        Assert.Equal(address.AbsoluteUri, info.ArgumentList[^1]);
        Assert.Empty(info.Arguments);
        var expected = OperatingSystem.IsWindows() ? "rundll32.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        Assert.Equal(expected, info.FileName);
    }
}
