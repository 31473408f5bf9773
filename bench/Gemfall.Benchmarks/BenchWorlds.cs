using System.Collections;
using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Benchmarks;

/// <summary>The worlds the benchmarks tick, built the way the game builds its screens.</summary>
public static class BenchWorlds
{
    public const float Frame = 1f / 60f;

    /// <summary>An idle start screen: a camera, a canvas with a background, a pulsing title and two buttons in a column.</summary>
    public static GameLoop StartScreen()
    {
        var world = new World(new Services { Log = new RecordingLog() });
        world.MakeCurrent();
        new Node(world, "Main Camera").AddComponent<Camera>();
        var canvas = new Node(world, "Canvas").AddComponent<Canvas>();

        var bgTexture = new Texture("background", 8, 8);
        var bg = new Node(world, "Background", canvas.node) { stretch = true };
        bg.AddComponent<Image>().sprite = Sprite.Whole(bgTexture);

        var title = new Node(world, "Title", canvas.node) { size = new Vector2(600, 160), localPosition = new Vector3(0, 320, 0) };
        var label = title.AddComponent<Label>();
        label.text = "<b>Gemfall</b>";
        label.fontSize = 96;
        label.outlineColor = Color.FromBytes(148, 61, 95);
        // The title breathes, as title screens do: a looping clip with an event each loop.
        var pulse = new AnimationClip("pulse", loop: true);
        pulse.Track(TrackProperty.Scale).Key(0f, Vector2.One).Key(0.8f, new Vector2(1.04f, 1.04f), Ease.InOutSine).Key(1.6f, Vector2.One, Ease.InOutSine);
        pulse.Track(TrackProperty.Alpha).Key(0f, 1f).Key(0.8f, 0.9f).Key(1.6f, 1f);
        pulse.Event(0.8f, "peak");
        var anim = title.AddComponent<Animation>().AddClip(pulse);
        anim.Play("pulse");

        var column = new Node(world, "Buttons", canvas.node) { size = new Vector2(400, 300), localPosition = new Vector3(0, -200, 0) };
        column.AddComponent<VerticalLayout>().spacing = 24;
        foreach (var name in new[] { "Play", "Play_Tournament" })
        {
            var b = new Node(world, name, column) { size = new Vector2(360, 110) };
            b.AddComponent<Image>();
            b.AddComponent<Button>().onClick.AddListener(() => { });
            var caption = new Node(world, "Text", b) { stretch = true };
            caption.AddComponent<Label>().text = name == "Play" ? "Play" : "Tournaments";
        }

        var loop = new GameLoop(world);
        for (int i = 0; i < 120; i++) loop.Tick(Frame);
        return loop;
    }

    /// <summary>A world whose only work is <paramref name="count"/> routines each waiting a different span of game seconds.</summary>
    public static GameLoop WaitingRoutines(int count)
    {
        var world = new World(new Services { Log = new RecordingLog() });
        world.MakeCurrent();
        var owner = new Node(world, "Routines").AddComponent<RoutineOwner>();
        for (int i = 0; i < count; i++) owner.StartCoroutine(Waiting(0.1f + i * 0.01f));
        var loop = new GameLoop(world);
        for (int i = 0; i < 120; i++) loop.Tick(Frame);
        return loop;
    }

    private static IEnumerator Waiting(float seconds)
    {
        int n = 0;
        while (true)
        {
            yield return Wait.Seconds(seconds);
            n++;
        }
    }

    private sealed class RoutineOwner : Behaviour { }
}
