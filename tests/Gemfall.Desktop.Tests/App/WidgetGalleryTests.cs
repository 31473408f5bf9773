/*
 * Plays short scripts of taps, drags, keys and waits against the widget gallery and then reads the
 * widgets' state. The constructor installs the gallery into a fresh TestWorld for each test. Play
 * steps the script and the world together until the script ends, and Widget looks components up by
 * node name, so the tests depend on the gallery's node names and layout coordinates.
 */
using Gemfall.Desktop.Scripting;
using Gemfall.Engine;
using Gemfall.Game.App;

namespace Gemfall.Desktop.Tests.App;

/// <summary>The gallery driven headless by a replay script, as the window test drives it in the window.</summary>
public sealed class WidgetGalleryTests : IDisposable
{
    /// <summary>
    /// Gives the runner its world; screenshots and quitting do nothing here.
    /// </summary>
    private sealed class Host(World world) : IScriptHost
    {
        public World World { get; } = world;
        public void SaveShot(string path) { }
        public void Quit() { }
    }

    private readonly TestWorld _tw = new();

    public WidgetGalleryTests() => WidgetGallery.Install(_tw.World);

    public void Dispose() => _tw.Dispose();

    private void Play(string script)
    {
        var runner = new ScriptRunner(ReplayScript.Parse(script), new Host(_tw.World));
        // Script time advances 1/60 s a round whatever the machine's speed. The cap of 3000 rounds
        // is 50 s of script time, so a script that hangs fails the assert below instead of
        // blocking the run.
        for (int i = 0; i < 3000 && !runner.Finished; i++)
        {
            runner.Advance(1f / 60f);
            _tw.Frame();
        }
        Assert.True(runner.Finished);
        _tw.Frames(2);
    }

    /// <summary>
    /// An unknown or inactive node fails here with a null reference, but a missing component comes
    /// back as null and fails only where it is used.
    /// </summary>
    private T Widget<T>(string name) where T : class => ScriptRunner.FindActive(_tw.World, name)!.GetComponent<T>()!;

    [Fact]
    public void Both_fields_take_typing_the_password_shows_on_demand_and_the_label_grows()
    {
        var grow = ScriptRunner.FindActive(_tw.World, "GrowLabel")!;
        _tw.Frames(2);
        float before = grow.size.Y;
        Play("tap NameField\ntext Ada Lovelace, Countess of Lovelace\ntap PasswordField\ntext hunter2\nkey Tab\nkey Tab\ntap ShowPassword");
        var name = Widget<InputField>("NameField");
        var password = Widget<InputField>("PasswordField");
        Assert.Equal("Ada Lovelace, Countess o", name.text); // its limit is 24
        Assert.Equal("hunter2", password.text);
        Assert.False(password.isPassword);
        Assert.Equal("hunter2", password.textLabel.text);
        Assert.True(grow.size.Y > before, $"{before} → {grow.size.Y}");
    }

    [Fact]
    public void A_drag_on_the_list_scrolls_it_without_clicking_a_row_and_the_strip_snaps_to_a_page()
    {
        var status = ScriptRunner.FindActive(_tw.World, "Status/Text")!.GetComponent<Label>()!;
        var list = Widget<ScrollView>("List");
        var strip = Widget<ScrollView>("Strip");
        Play("drag 200 880 200 560 0.4\nwait 1\ndrag 560 1050 220 1050 0.3\nwait 1.5");
        Assert.True(list.verticalNormalizedPosition < 0.99f);
        Assert.DoesNotContain("clicked", status.text);
        // Page 2 at 0.25 means evenly spaced pages a quarter apart, which makes five of them.
        Assert.Equal(0.25f, strip.horizontalNormalizedPosition, 1e-3f);
        Assert.Equal("Page 2 in view", status.text);

        Play("tap Row12");
        Assert.Equal("Row 12 clicked", status.text);
    }

    [Fact]
    public void The_back_key_closes_the_dialog_and_the_spinner_blocks_while_busy()
    {
        Play("tap DialogButton\nwait 0.1");
        var dialog = ScriptRunner.FindActive(_tw.World, "Dialog");
        Assert.NotNull(dialog);
        Play("key Escape\nwait 0.1");
        Assert.Null(ScriptRunner.FindActive(_tw.World, "Dialog"));

        var spinner = Widget<Spinner>("Spinner");
        // The second tap lands while the spinner is up; had it reached the button, ShowCount would
        // be 2.
        Play("tap BusyButton\nwait 0.2\ntap BusyButton\nwait 1");
        Assert.Equal(1, spinner.ShowCount);
        Play("wait 1.5");
        Assert.False(spinner.IsShowing);
    }
}
