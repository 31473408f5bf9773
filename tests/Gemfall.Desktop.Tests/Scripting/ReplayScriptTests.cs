/*
 * Checks how script text becomes a list of commands, and how bad text becomes a ScriptException.
 * Parse works line by line: comments and blank lines yield no command but still count, so a
 * command's Line matches what an editor shows. Load reads a file and reports a failure to read it
 * with the same exception type. No world or window is involved, because running the commands is
 * the runner's work.
 */
using System.Numerics;
using Gemfall.Desktop.Scripting;
using Gemfall.Engine;

namespace Gemfall.Desktop.Tests.Scripting;

public class ReplayScriptTests
{
    [Fact]
    public void Reads_every_command_skipping_comments_and_blank_lines()
    {
        // The first line ends in \r\n and the rest in \n, so both endings must be accepted in one
        // script.
        var script = ReplayScript.Parse(
            "# a comment\r\n" +
            "wait 0.5\n" +
            "\n" +
            "click 360 640\n" +
            "tap Play\n" +
            "tap StartScreen/Play/Text\n" +
            "drag 10 20 30.5 40 1.25\n" +
            "key Escape\n" +
            "text hello  world\n" +
            "shot out/start.png\n" +
            "code +15551234567\n" +
            "quit\n");

        // Twelve lines give ten commands, as the comment and the blank line drop out.
        Assert.Equal(new[]
        {
            ScriptCommandKind.Wait, ScriptCommandKind.Click, ScriptCommandKind.Tap, ScriptCommandKind.Tap, ScriptCommandKind.Drag,
            ScriptCommandKind.Key, ScriptCommandKind.Text, ScriptCommandKind.Shot, ScriptCommandKind.Code, ScriptCommandKind.Quit,
        }, script.Select(c => c.Kind));
        Assert.Equal(0.5f, script[0].Seconds);
        Assert.Equal(2, script[0].Line);
        Assert.Equal(new Vector2(360, 640), script[1].From);
        Assert.Equal("StartScreen/Play/Text", script[3].Text);
        Assert.Equal((new Vector2(10, 20), new Vector2(30.5f, 40), 1.25f), (script[4].From, script[4].To, script[4].Seconds));
        Assert.Equal(KeyCode.Escape, script[5].Key);
        // The double space must survive: text takes the rest of the line as it stands and does not
        // split it into words.
        Assert.Equal("hello  world", script[6].Text);
        Assert.Equal("out/start.png", script[7].Text);
        Assert.Equal("+15551234567", script[8].Text);
        Assert.Equal(12, script[9].Line);
    }

    [Theory]
    [InlineData("escape", KeyCode.Escape)]
    [InlineData("Back", KeyCode.Escape)]
    [InlineData("Enter", KeyCode.Return)]
    [InlineData("a", KeyCode.A)]
    [InlineData("7", KeyCode.Alpha7)]
    [InlineData("F12", KeyCode.F12)]
    public void Names_keys_by_their_code_or_a_common_alias(string name, KeyCode expected)
    {
        // Names match without regard to case, and a single digit means the key on the digit row,
        // so "7" is Alpha7 and not a numeric enum value.
        Assert.Equal(expected, ReplayScript.Parse("key " + name).Single().Key);
    }

    [Theory]
    [InlineData("Ctrl+A", KeyCode.A, new[] { KeyCode.LeftControl })]
    [InlineData("ctrl+shift+End", KeyCode.End, new[] { KeyCode.LeftControl, KeyCode.LeftShift })]
    public void A_chord_holds_its_first_keys_around_the_last(string chord, KeyCode key, KeyCode[] held)
    {
        var c = ReplayScript.Parse("key " + chord).Single();
        Assert.Equal(key, c.Key);
        // Modifiers keep the order in which they are written, and Ctrl and Shift stand for the
        // left-hand keys.
        Assert.Equal(held, c.Modifiers);
    }

    [Theory]
    [InlineData("wait 1\nclik 1 2", 2, "unknown command 'clik'")]
    [InlineData("wait", 1, "wait takes 1 argument, got 0")]
    [InlineData("wait soon", 1, "seconds must be a number, not 'soon'")]
    [InlineData("wait -1", 1, "cannot be negative")]
    [InlineData("click 10", 1, "click takes 2 arguments, got 1")]
    [InlineData("click 10 NaN", 1, "y must be a number")]
    [InlineData("\n\ndrag 1 2 3 4", 3, "drag takes 5 arguments")]
    [InlineData("key Hyper", 1, "unknown key 'Hyper'")]
    [InlineData("key 42", 1, "unknown key '42'")]
    [InlineData("key None", 1, "unknown key 'None'")]
    [InlineData("key Ctrl+", 1, "a chord is like Ctrl+A")]
    [InlineData("tap", 1, "tap needs the name")]
    [InlineData("shot", 1, "shot needs a file")]
    [InlineData("nodes", 1, "nodes needs a file")]
    [InlineData("resize 720", 1, "resize takes 2 arguments, got 1")]
    [InlineData("resize 720 wide", 1, "height must be a whole number of pixels")]
    [InlineData("resize 10 900", 1, "width must be a whole number of pixels from 64")]
    [InlineData("quit now", 1, "quit takes 0 arguments")]
    [InlineData("code", 1, "code takes 1 argument, got 0")]
    public void A_bad_line_is_an_error_that_names_the_line(string text, int line, string fragment)
    {
        var e = Assert.Throws<ScriptException>(() => ReplayScript.Parse(text));
        Assert.Equal(line, e.Line);
        // The prefix is checked in full, while the rest is matched by a fragment so that the
        // wording around it may change.
        Assert.StartsWith($"script line {line}: ", e.Message);
        Assert.Contains(fragment, e.Message);
    }

    [Fact]
    public void A_missing_file_is_a_clear_error()
    {
        // The file system's own exception must not escape; the caller sees a ScriptException, as
        // for a bad line.
        var e = Assert.Throws<ScriptException>(() => ReplayScript.Load(Path.Combine(Path.GetTempPath(), "no-such-gemfall-script.txt")));
        Assert.Contains("cannot read", e.Message);
    }
}
