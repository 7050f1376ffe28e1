using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Scripts.Battle;

/// <summary>One row of the beaten-opponents list of the game-over popup: a reaction time and a name.</summary>
public sealed class InstanceEnemiesTap : Component
{
    public Text? tapCount;
    public Text? tapName;

    public void SetTapCount(string? count)
    {
        if (tapCount is not null) tapCount.Content = count ?? "";
    }

    public void SetTapName(string? strName)
    {
        if (tapName is not null) tapName.Content = strName ?? "";
    }
}
