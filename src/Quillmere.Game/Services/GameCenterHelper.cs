using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>Leaderboard and achievements through the platform's game services.</summary>
public sealed class GameCenterHelper : Component
{
    [ThreadStatic] public static GameCenterHelper? _gameCenterHelper;
    static GameCenterHelper() { ClassWide.Register(() => _gameCenterHelper = null); }

    protected internal override void OnEnabled() { _gameCenterHelper ??= this; }

    public void UnlockAchievement(string id) => GameServices.Of(Scene).UnlockAchievement(id);
}
