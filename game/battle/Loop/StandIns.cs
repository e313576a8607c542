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
