using System.Numerics;
using Brask.Game.Battle.Views;
using Brask.Game.Services.Localization;
using Brask.Game.Services;
using Brask.Reference;
using Gameplay.ECS;
using Platform.Engine;
using Platform.Engine.Rendering;
using Portable.Reference.Gameplay;
using Portable.Reference.Modifiers;

namespace Brask.Game.Battle.Loop;

// Stand-ins for parts of the battle that are built elsewhere: each logs what it was asked and completes.

/// <summary>The player's effect materials; replaced by the player effect materials.</summary>
public sealed class PlayerVFXStandIn : IPlayerVFX
{
    public static Task<IPlayerVFX> CreateAsync(IReference reference) => Task.FromResult<IPlayerVFX>(new PlayerVFXStandIn());

    public void SetMaterial(string? materialPath)
    {
    }
}

/// <summary>The stage intro banner; replaced by the battle HUD's banner.</summary>
public static class StageIntro
{
    public static void Show(int stage, Camera? camera, GameConfig config, ILocalization? localization) =>
        EngineLog.Info($"Stage {stage}");
}

/// <summary>The stage-cleared banner; replaced by the battle HUD's banner.</summary>
public static class StageCleared
{
    public static void Show(Camera? camera, GameConfig config, ILocalization? localization) => EngineLog.Info("Stage cleared");
}

/// <summary>The end-of-run screen; replaced by the battle HUD's mission result screen. Closes at once.</summary>
public static class MissionResultScreen
{
    public static Task ShowAsync(IReference reference, Camera? camera, MissionResultData data, GameConfig config, ILocalization? localization, ISoundManager? soundManager)
    {
        EngineLog.Info($"Mission result: win {data.payload.isWin}, rooms {data.payload.roomsClearedCount}, xp {data.payload.xpReceived}, new best {data.isNewBest}");
        return Task.CompletedTask;
    }
}

/// <summary>What the mission result screen shows.</summary>
public sealed record MissionResultData(Brask.Rules.Match.GameResultForPlayerPayload payload, bool isNewBest, int regionOrderN,
    int oldLevel, float oldFraction, int newLevel, float newFraction);
