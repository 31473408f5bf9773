using Gemfall.Desktop.Platform;

namespace Gemfall.Desktop.Tests.Platform;

public class DesktopInputTests
{
    [Theory]
    [InlineData('a', "a")]
    [InlineData('é', "é")]
    [InlineData('\r', "\n")]
    // Backspace reaches the game as its key only; as text too, a field would delete twice.
    [InlineData('\b', null)]
    [InlineData('\t', null)]
    [InlineData('\u0001', null)]
    public void Text_events_become_typed_text_except_the_editing_keys(char c, string? expected) =>
        Assert.Equal(expected, DesktopInput.TypedText(c));
}
