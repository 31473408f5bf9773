using Gemfall.Engine;

namespace Gemfall.Game.Client.Ui;

/// <summary>Groups of views of which one group is shown at a time.</summary>
public sealed class GroupToggleUI : Behaviour
{
    /// <summary>One group: the views shown together.</summary>
    public sealed class Group
    {
        public Node?[] items = [];
    }

    public Group?[] groups = [];

    public void EnableGroup(int groupID)
    {
        for (int i = 0; i < groups.Length; i++)
        {
            if (groups[i] is not { } g) continue;
            foreach (var item in g.items) item?.SetActive(i == groupID);
        }
    }
}
