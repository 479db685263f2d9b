/*
 * Checks which addresses UrlOpener accepts and how it hands them to the system's opener.
 * IsWebAddress and StartInfo are tested on their own, without starting a process; Open is called
 * only with an address it refuses.
 */
using Rampart.Engine.Core;
using Rampart.Engine.Hosting;
using Rampart.Engine.Logging;

namespace Rampart.Engine.Tests.Hosting;

public class UrlOpenerTests
{
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/a?b=c&d=e", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("example.org", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("https://example.org/ --new-window", false)]
    [InlineData("https://example.org/\n--flag", false)]
    [InlineData("https:///nohost", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_http_and_https_addresses_are_opened(string? url, bool opened) =>
        Assert.Equal(opened, UrlOpener.IsWebAddress(url));

    [Fact]
    public void The_address_is_one_argument_of_the_opener_and_no_shell_reads_it()
    {
        // The spaces, semicolon, $( ) and backticks would mean something to a shell. They must
        // come through unchanged as a single entry of ArgumentList, with Arguments left empty.
        const string url = "https://example.org/a?b=1&c=$(rm -rf ~);d=`x`";
        var info = UrlOpener.StartInfo(url);
        Assert.False(info.UseShellExecute);
        Assert.Equal([url], info.ArgumentList);
        Assert.Equal("", info.Arguments);
        Assert.DoesNotContain(info.FileName, new[] { "sh", "bash", "cmd.exe", "/bin/sh" });
    }

    [Fact]
    public void A_refused_address_is_logged_and_nothing_starts()
    {
        // Open is given no runtime, yet its refusal is expected in this one's log, so the Runtime
        // must exist before the call.
        using var rt = new Runtime();
        rt.Logger.WriteToConsole = false;
        Assert.False(UrlOpener.Open("file:///etc/passwd"));
        Assert.Contains(rt.Logger.Recent(), e => e.Message.Contains("Refused to open 'file:///etc/passwd'"));
    }
}
