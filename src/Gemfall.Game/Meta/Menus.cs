using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Game.Board.HandOver;

namespace Gemfall.Game.Meta;

/// <summary>
/// Opens and closes the game's menus by name. A menu is a panel under the menu layer "CanvasGlobal" (the target
/// banner "PrePlay" sits on the level screen's "Canvas"); opening shows it, closing hides it. A name with no panel
/// yet is written to the log and otherwise ignored, so the flow of a level never stops on a missing screen.
/// </summary>
public static class Menus
{
    /// <summary>The menu layer most menus live on.</summary>
    public const string GlobalCanvas = "CanvasGlobal";

    /// <summary>The level screen's layer, home of the target banner.</summary>
    public const string LevelCanvas = "Canvas";

    // Per thread, like every world: the simulator runs several side by side.
    [ThreadStatic] private static Action<string>? s_opened;
    [ThreadStatic] private static Action<string>? s_closed;

    static Menus()
    {
        World.Reset += static () =>
        {
            s_opened = null;
            s_closed = null;
        };
    }

    /// <summary>Raised with the menu's name each time a menu is asked to open, whether or not its panel exists.</summary>
    public static event Action<string>? Opened
    {
        add => s_opened += value;
        remove => s_opened -= value;
    }

    /// <summary>Raised with the menu's name each time a menu is asked to close.</summary>
    public static event Action<string>? Closed
    {
        add => s_closed += value;
        remove => s_closed -= value;
    }

    // The last missing menu's message, kept: a board without menus (the simulator's) asks for the same one every game.
    [ThreadStatic] private static string? t_missingName;
    [ThreadStatic] private static string? t_missingMessage;

    private static string MissingMessage(string name)
    {
        if (t_missingMessage is null || !string.Equals(t_missingName, name, StringComparison.Ordinal))
        {
            t_missingName = name;
            t_missingMessage = $"Menu \"{name}\" does not exist yet; nothing was opened.";
        }

        return t_missingMessage;
    }

    /// <summary>Shows the menu named <paramref name="name"/>; logs when there is no such menu.</summary>
    public static void Open(string name)
    {
        Node? menu = Find(name);
        if (menu is null)
        {
            Log.Warning(MissingMessage(name));
        }
        else
        {
            // The menu opened last is drawn, and hit, over every other one on its layer.
            menu.SetAsLastSibling();
            menu.SetActive(true);
        }

        s_opened?.Invoke(name);
    }

    /// <summary>
    /// Hides the menu named <paramref name="name"/> when it exists. A menu closed while the level is paused leaves
    /// it waiting until something sets the next status.
    /// </summary>
    public static void Close(string name)
    {
        if (LevelManager.THIS is { gameStatus: GameState.Pause } board)
        {
            board.gameStatus = GameState.WaitAfterClose;
        }

        Find(name)?.SetActive(false);
        s_closed?.Invoke(name);
    }

    /// <summary>Whether the menu's panel exists and is shown.</summary>
    public static bool IsOpen(string name) => Find(name) is { activeSelf: true };

    /// <summary>The menu's panel, or none: "PrePlay" on the level screen's layer, every other on the menu layer.</summary>
    public static Node? Find(string name)
    {
        if (!World.HasCurrent || string.IsNullOrEmpty(name))
        {
            return null;
        }

        string layer = name == MenuNames.PrePlay ? LevelCanvas : GlobalCanvas;
        // By index: a foreach through the lists' interfaces would make an enumerator for each list on every open and close.
        IReadOnlyList<Canvas> canvases = World.Current.CanvasList;
        for (int c = 0; c < canvases.Count; c++)
        {
            Canvas canvas = canvases[c];
            if (canvas.IsDestroyed || canvas.node.name != layer)
            {
                continue;
            }

            IReadOnlyList<Node> children = canvas.node.Children;
            for (int i = 0; i < children.Count; i++)
            {
                Node child = children[i];
                if (child.name == name && !child.IsDestroyed)
                {
                    return child;
                }
            }
        }

        return null;
    }
}
