namespace Gemfall.Tools.Sim;

/// <summary>What the sim command was asked to do.</summary>
public sealed class SimOptions
{
    /// <summary>Levels to play, in order; empty for every shipped level.</summary>
    public List<int> Levels { get; } = new();

    public bool AllLevels { get; set; }

    public int Games { get; set; } = 100;

    public int Seed { get; set; } = 1;

    public SimBot Bot { get; set; } = SimBot.Greedy;

    public int Jobs { get; set; } = 1;

    public bool Json { get; set; }

    public float FrameStep { get; set; } = SimGame.DefaultFrameStep;

    /// <summary>Game seconds the bot waits before each swap on a timed level.</summary>
    public float ThinkSeconds { get; set; } = SimGame.DefaultThinkSeconds;
}
