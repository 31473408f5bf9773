/*
 * Runs parsed scripts against a headless TestWorld and checks on which frame each command acts.
 * The Frames helper calls ScriptRunner.Advance and then ticks the world, so input fed by a command
 * is handled in the same frame. Effects are read from a recording Host for shots and quit, from
 * PointerRecorder nodes for pointer events, and from the world's input for keys, text and dropped
 * files. Frame counts in the tests follow from a step of 1/60 second, so changing how many frames
 * a command takes breaks them.
 */
using System.Numerics;
using Gemfall.Desktop.Scripting;
using Gemfall.Engine;

namespace Gemfall.Desktop.Tests.Scripting;

public class ScriptRunnerTests
{
    /// <summary>
    /// Records what the script asks for instead of doing it, so no image is written and quitting
    /// only sets a flag.
    /// </summary>
    private sealed class Host : IScriptHost
    {
        public Host(World world) => World = world;
        public World World { get; }
        public List<string> Shots { get; } = new();
        public bool QuitAsked { get; private set; }
        public void SaveShot(string path) => Shots.Add(path);
        public void Quit() => QuitAsked = true;
    }

    /// <summary>Takes the pointer over its rect and writes down what it gets, in canvas units.</summary>
    private sealed class PointerRecorder : Behaviour, IPointerHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerDown(Vector2 p) => Events.Add($"down {At(p)}");
        public void OnPointerUp(Vector2 p) => Events.Add($"up {At(p)}");
        public void OnPointerClick(Vector2 p) => Events.Add("click");
        public void OnDrag(Vector2 p, Vector2 d) => Events.Add("drag");
        /// <summary>
        /// Rounds to whole canvas units, so small float errors from converting window pixels at odd
        /// scales do not show in the expected strings.
        /// </summary>
        private static string At(Vector2 p) => $"{(int)MathF.Round(p.X)},{(int)MathF.Round(p.Y)}";
    }

    private static Node Canvas(World w)
    {
        var n = new Node(w, "Ui");
        n.AddComponent<Canvas>();
        return n;
    }

    /// <summary>
    /// The position is relative to the parent, with the canvas origin at its centre and y pointing
    /// up. A node made inactive here also hides its children from taps.
    /// </summary>
    private static Node UiNode(Node parent, string name, float x, float y, float width, float height, bool active = true)
    {
        var n = new Node(parent.world, name, parent) { size = new Vector2(width, height), localPosition = new Vector3(x, y, 0) };
        n.SetActive(active);
        return n;
    }

    private static (ScriptRunner Runner, Host Host) Run(TestWorld tw, string script)
    {
        var host = new Host(tw.World);
        return (new ScriptRunner(ReplayScript.Parse(script), host), host);
    }

    private static void Frames(TestWorld tw, ScriptRunner runner, int n)
    {
        for (int i = 0; i < n; i++)
        {
            // Advance must come before the frame: the tick then sees the input that the command
            // has just fed.
            runner.Advance(1f / 60f);
            tw.Frame();
        }
    }

    [Theory]
    [InlineData(540, 960)]   // the reference aspect
    [InlineData(1000, 960)]  // wide: bars left and right
    [InlineData(540, 1300)]  // tall: bars above and below
    public void Tap_and_click_land_on_the_same_node_whatever_the_window(int width, int height)
    {
        using var tw = new TestWorld(width, height);
        var ui = Canvas(tw.World);
        // Canvas (-260, 440) is reference (100, 200): 360 - 260 across, 640 - 440 down.
        var target = UiNode(ui, "Target", -260, 440, 80, 60).AddComponent<PointerRecorder>();
        // Tap aims at the node's centre and click at a reference point, and both must arrive at
        // (-260, 440). The last click, at (30, 30), is canvas (-330, 610), outside the target's
        // span of -300 to -220 by 410 to 470, so it adds no events.
        var (runner, _) = Run(tw, "tap Target\nclick 100 200\nclick 30 30");

        // A press and its release take a frame each, so three commands need six frames.
        Frames(tw, runner, 6);

        Assert.Equal(new[] { "down -260,440", "up -260,440", "click", "down -260,440", "up -260,440", "click" }, target.Events);
        Assert.True(runner.Finished);
    }

    [Fact]
    public void Tap_finds_the_active_node_of_a_path_and_passes_over_hidden_ones()
    {
        using var tw = new TestWorld();
        var ui = Canvas(tw.World);
        var hidden = UiNode(ui, "Panel", 0, 300, 200, 200, active: false);
        var hiddenOk = UiNode(hidden, "Ok", 0, 0, 100, 50).AddComponent<PointerRecorder>();
        var shown = UiNode(ui, "Panel", 0, -300, 200, 200);
        var shownOk = UiNode(shown, "Ok", 0, 0, 100, 50).AddComponent<PointerRecorder>();
        var (runner, _) = Run(tw, "tap Panel/Ok\ntap Ok");

        Frames(tw, runner, 4);

        Assert.Empty(hiddenOk.Events);
        Assert.Equal(2, shownOk.Events.Count(e => e == "click"));
        // A path may start at the root or further down: "Ui/Panel/Ok", "Panel/Ok" and "Ok" all
        // lead to the visible node, although the hidden Panel comes first among the siblings.
        Assert.Same(shownOk.node, ScriptRunner.FindActive(tw.World, "Ui/Panel/Ok"));
        Assert.Null(ScriptRunner.FindActive(tw.World, "Panel/Missing"));
    }

    [Fact]
    public void Tap_of_a_node_that_is_not_there_names_the_line()
    {
        using var tw = new TestWorld();
        Canvas(tw.World);
        var (runner, _) = Run(tw, "wait 0\n\ntap Nowhere");

        var e = Assert.Throws<ScriptException>(() => Frames(tw, runner, 1));
        Assert.Equal(3, e.Line);
        Assert.Contains("'Nowhere'", e.Message);
    }

    [Fact]
    public void Until_goes_on_once_its_node_is_active_and_names_the_line_when_its_time_runs_out()
    {
        using var tw = new TestWorld();
        var canvas = Canvas(tw.World);
        var results = UiNode(canvas, "Results", 0, 0, 100, 100, active: false);
        UiNode(results, "Text Area", 0, 0, 10, 10);
        // The name holds a space, so the last word is the time limit and all before it is the
        // path.
        var (runner, host) = Run(tw, "until Results/Text Area 1\nshot seen.png\nuntil Never 0.5");

        // Forty frames are about 0.67 seconds, still inside the limit of one second, so the
        // command waits without failing.
        Frames(tw, runner, 40);
        Assert.Empty(host.Shots);
        results.SetActive(true);
        Frames(tw, runner, 1);
        // The shot is taken in the very frame that finds the node active. The child is what the
        // script names, but activating its parent is what makes it count.
        Assert.Equal(new[] { "seen.png" }, host.Shots);

        // Half a second of game time, not half a second from the script's start.
        Frames(tw, runner, 29);
        var e = Assert.Throws<ScriptException>(() => Frames(tw, runner, 1));
        Assert.Equal(3, e.Line);
        Assert.Contains("'Never'", e.Message);
    }

    [Fact]
    public void Waits_count_frames_of_game_time_and_a_shot_is_taken_on_the_frame_the_wait_ends()
    {
        using var tw = new TestWorld();
        var (runner, host) = Run(tw, "wait 0.5\nshot a.png\nwait 0.25\nshot b.png\nquit\nshot never.png");

        // Half a second is 30 frames: nothing after 29, the shot on the 30th. The 0.25 second wait
        // is 15 frames in the same way, 14 and then 1.
        Frames(tw, runner, 29);
        Assert.Empty(host.Shots);
        Frames(tw, runner, 1);
        Assert.Equal(new[] { "a.png" }, host.Shots);
        // The next wait starts on the frame after the shot and counts that frame, like the first one did.
        Frames(tw, runner, 14);
        Assert.Equal(new[] { "a.png" }, host.Shots);
        Frames(tw, runner, 1);
        Assert.Equal(new[] { "a.png", "b.png" }, host.Shots);
        Frames(tw, runner, 1);
        Assert.True(host.QuitAsked);
        Assert.True(runner.Finished);
        Frames(tw, runner, 5);
        // Commands after quit are not run, even when the host keeps calling Advance.
        Assert.DoesNotContain("never.png", host.Shots);
    }

    [Fact]
    public void A_key_is_held_for_one_frame_and_text_arrives_as_typed()
    {
        using var tw = new TestWorld();
        var (runner, _) = Run(tw, "key Escape\ntext héllo, world");
        var input = tw.World.Input;

        // The key goes down in the first frame and up in the second, and the text waits for the
        // third, so TypedText is still empty while the key is being released.
        Frames(tw, runner, 1);
        Assert.True(input.GetKeyDown(KeyCode.Escape));
        Frames(tw, runner, 1);
        Assert.True(input.GetKeyUp(KeyCode.Escape));
        Assert.Equal("", input.TypedText);
        Frames(tw, runner, 1);
        Assert.Equal("héllo, world", input.TypedText);
    }

    [Fact]
    public void A_chord_selects_all_of_a_focused_field_so_the_next_text_replaces_it()
    {
        using var tw = new TestWorld();
        var field = UiNode(Canvas(tw.World), "Name", 0, 0, 400, 80).AddComponent<InputField>();
        field.text = "Gemmer12345";
        field.ActivateInputField();
        var (runner, _) = Run(tw, "key Ctrl+A\ntext Ruby");

        Frames(tw, runner, 4);

        // If the chord had not selected the old text, Ruby would have been added to Gemmer12345
        // instead of replacing it.
        Assert.Equal("Ruby", field.text);
    }

    [Fact]
    public void A_drag_presses_moves_every_frame_and_releases_at_its_end()
    {
        using var tw = new TestWorld();
        var ui = Canvas(tw.World);
        var pad = UiNode(ui, "Pad", 0, 0, 720, 1280).AddComponent<PointerRecorder>();
        // From reference (160, 640) to (560, 640): canvas x -200 to 200 on the centre line, over 0.5 s.
        var (runner, _) = Run(tw, "drag 160 640 560 640 0.5");

        // The move takes 0.5 * 60 = 30 frames and the release comes after it, so the script is
        // unfinished here and done within two more frames.
        Frames(tw, runner, 30);
        Assert.False(runner.Finished);
        Frames(tw, runner, 2);

        Assert.True(runner.Finished);
        Assert.Equal("down -200,0", pad.Events[0]);
        // The floor of 25 leaves a few frames of slack, yet a drag that jumped straight to its end
        // would fail.
        Assert.True(pad.Events.Count(e => e == "drag") >= 25, string.Join(" ", pad.Events));
        // The pad fills the whole canvas, so the release lands on the node that was pressed and a
        // click follows even after a drag.
        Assert.Equal(new[] { "up 200,0", "click" }, pad.Events.TakeLast(2));
    }

    [Fact]
    public void A_drop_hands_the_world_the_files_full_path_on_the_next_frame()
    {
        using var tw = new TestWorld();
        var (runner, _) = Run(tw, "drop pictures/avatar.png\nwait 0.1");
        Frames(tw, runner, 1);
        // The relative path is resolved against the current directory. The list lasts for one
        // frame, so a handler has to read it in that frame.
        Assert.Equal([Path.GetFullPath("pictures/avatar.png")], tw.World.Input.DroppedFiles);
        Frames(tw, runner, 1);
        Assert.Empty(tw.World.Input.DroppedFiles);
    }

    [Fact]
    public void Nodes_writes_paths_window_rects_labels_and_whether_a_tap_reaches_each_button()
    {
        using var tw = new TestWorld(360, 640);
        var ui = Canvas(tw.World);
        var open = UiNode(ui, "Open", 0, 200, 200, 100);
        open.AddComponent<Button>();
        var covered = UiNode(ui, "Covered", 0, -200, 200, 100);
        covered.AddComponent<Button>();
        // A later sibling that catches the pointer lies over the second button.
        UiNode(ui, "Shade", 0, -200, 400, 300).AddComponent<Image>();
        var caption = UiNode(open, "Caption", 0, 0, 180, 60);
        caption.AddComponent<Label>().text = "Play";
        // A fresh name for each run keeps parallel test runs from writing to the same file; the
        // finally block removes it even when a check fails.
        var file = Path.Combine(Path.GetTempPath(), $"gemfall-nodes-{Guid.NewGuid():N}.json");
        try
        {
            var (runner, _) = Run(tw, $"resize 720 1280\nnodes {file}\nquit");
            Frames(tw, runner, 1);
            Frames(tw, runner, 1);

            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            var window = doc.RootElement.GetProperty("window");
            Assert.Equal((720, 1280), (window.GetProperty("width").GetInt32(), window.GetProperty("height").GetInt32()));
            // ToDictionary throws on a repeated key, so the nodes built here need distinct paths.
            var nodes = doc.RootElement.GetProperty("nodes").EnumerateArray().ToDictionary(n => n.GetProperty("path").GetString()!);
            var rect = nodes["Ui/Open"].GetProperty("rect").EnumerateArray().Select(e => e.GetSingle()).ToArray();
            // 200 × 100 at canvas (0, 200): window pixels from (260, 390), at scale 1 in a 720 × 1280 window.
            Assert.Equal(new[] { 260f, 390f, 200f, 100f }, rect);
            // Open stays tappable although its caption lies over its centre, and Shade ends below
            // it. Shade spans canvas y -350 to -50, which covers the whole of Covered, -250 to
            // -150, but not Open, 150 to 250.
            Assert.True(nodes["Ui/Open"].GetProperty("interactable").GetBoolean());
            Assert.False(nodes["Ui/Covered"].GetProperty("interactable").GetBoolean());
            Assert.Equal("Play", nodes["Ui/Open/Caption"].GetProperty("text").GetString());
        }
        finally
        {
            File.Delete(file);
        }
    }
}
