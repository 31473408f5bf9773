/*
 * Checks which links may be opened: http, https and mailto pass, while other schemes, option-like
 * text, addresses without a scheme and the empty string are refused.
 */
using Gemfall.Desktop.Platform;

namespace Gemfall.Desktop.Tests.Platform;

public class DesktopUrlOpenerTests
{
    [Theory]
    [InlineData("https://example.org/rules?id=3", true)]
    [InlineData("http://example.org", true)]
    [InlineData("mailto:support@example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("example.org/page", false)]
    [InlineData("", false)]
    public void Opens_only_web_and_mail_links(string url, bool allowed)
    {
        Assert.Equal(allowed, DesktopUrlOpener.IsAllowed(url, out _));
    }
}
