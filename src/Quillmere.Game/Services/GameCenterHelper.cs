using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>Leaderboard and achievements through the platform's game services.</summary>
public sealed class GameCenterHelper : Component
{
    public static GameCenterHelper? _gameCenterHelper { get => ClassWide<GameCenterHelper>.Value; set => ClassWide<GameCenterHelper>.Value = value; }

    protected internal override void OnEnabled() { _gameCenterHelper ??= this; }

    public void UnlockAchievement(string id) => GameServices.Of(Scene).UnlockAchievement(id);
}
