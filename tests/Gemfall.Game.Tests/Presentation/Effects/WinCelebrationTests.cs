using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Presentation;
using Gemfall.Game.Presentation.Effects;
using Gemfall.Game.Tests.Board;

namespace Gemfall.Game.Tests.Presentation.Effects;

/// <summary>The win screen's burst ticks once for each new step of the score it counts, whether set as text or as digits.</summary>
[Collection(BoardCollection.Name)]
public class WinCelebrationTests
{
    [Fact]
    public void Each_new_score_text_ticks_but_the_first_seen_an_unchanged_one_and_a_return_to_zero_do_not()
    {
        var audio = new SilentAudio();
        audio.RegisterClip(GameSounds.CountTick, [0f], 44100);
        int Ticks() => audio.Played.Count(p => p == GameSounds.CountTick);
        using var world = new World(new Services { Audio = audio });
        world.MakeCurrent();
        var loop = new GameLoop(world);
        Node panel = new(world, "Panel");
        WinCelebration.Build(panel, Vector2.Zero);
        Label score = new Node(world, "Score", panel).AddComponent<Label>();
        score.text = "0";
        loop.Tick(1f / 60f);
        loop.Tick(1f / 60f);
        Assert.Equal(0, Ticks());

        // One step a frame, as the count writes them: digits, the same number again as a string, then back to nought.
        void Step(Action set)
        {
            set();
            loop.Tick(1f / 60f);
        }

        Step(() => score.SetDigits(500));
        Step(() => score.SetDigits(1000));
        Step(() => score.text = "1000");
        Step(() => score.SetDigits(1500));
        Assert.Equal(3, Ticks());
        Step(() => score.text = "0");
        Assert.Equal(3, Ticks());

        // Shown again, the burst starts over: the text it first sees is not a step.
        panel.SetActive(false);
        panel.SetActive(true);
        Step(() => score.SetDigits(2000));
        Assert.Equal(3, Ticks());
        Step(() => score.SetDigits(2500));
        Assert.Equal(4, Ticks());
    }
}
