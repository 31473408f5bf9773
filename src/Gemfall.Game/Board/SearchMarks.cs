namespace Gemfall.Game.Board;

/// <summary>
/// The marks a search leaves on the items it has looked at, so that the next search tells its own notes from old ones
/// without clearing any. Unique across boards and threads; zero, every item's starting mark, is never handed out. Each
/// thread takes a block of them at a time: the simulator's threads search many times a move, and one counter written
/// by all of them made them wait on each other.
/// </summary>
internal static class SearchMarks
{
    private const int Block = 1 << 12;
    private static int s_taken;
    [ThreadStatic] private static int t_last;
    [ThreadStatic] private static int t_end;

    public static int Next()
    {
        while (true)
        {
            if (t_last == t_end)
            {
                t_end = Interlocked.Add(ref s_taken, Block);
                t_last = t_end - Block;
            }

            int mark = ++t_last;
            if (mark != 0)
            {
                return mark;
            }
        }
    }
}
