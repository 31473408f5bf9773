using Gemfall.Engine;

namespace Gemfall.Game.Board;

/// <summary>
/// The controller of one pooled explosion: the colour it is tinted with and the stop signal it gets when it is
/// handed back. A look (particles, an animation) hangs off these values; the pool works without one.
/// </summary>
public sealed class ExplosionEffect : Behaviour
{
    /// <summary>The colour of the item that exploded; 10 once the effect is back in the pool.</summary>
    public int color = 10;

    /// <summary>The item the explosion belongs to, told when its animation ends.</summary>
    public Item? item;

    /// <summary>Set when the effect is handed back, so a running look ends.</summary>
    public bool stopped;

    // The board's routine that hides this effect after its second, kept for the next explosion.
    internal LevelManager.HideLaterRoutine? hideLater;

    /// <summary>Sets a named trigger; "stop" ends the effect's look.</summary>
    public void SetTrigger(string name)
    {
        if (name == "stop")
        {
            stopped = true;
        }
    }

    /// <summary>Sets a named integer; "color" is the tint.</summary>
    public void SetInteger(string name, int value)
    {
        if (name == "color")
        {
            color = value;
        }
    }

    /// <summary>Ready for another explosion: running, untinted.</summary>
    internal void Rearm()
    {
        stopped = false;
        item = null;
    }
}
