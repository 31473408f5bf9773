namespace Gemfall.Tools.Sim;

/// <summary>How the simulator picks its swaps.</summary>
public enum SimBot
{
    /// <summary>The swap with the most immediate points; ties broken at random.</summary>
    Greedy,

    /// <summary>Any accepted swap, uniformly.</summary>
    Random,
}
