using System.Numerics;
using _Portable._Reference.Gameplay;
using Brask.Game.Battle.Loop;
using Brask.Reference;
using Common;
using Gameplay.ECS;
using Platform.Ecs;
using Portable.Reference;
using Portable.Reference.Gameplay;

namespace Brask.Game.Battle.Bots.Systems;

/// <summary>On the debug test map, brings the chosen test bots back once every moving bot is gone.</summary>
public sealed class TestBotRespawnSystem : IExecuteSystem
{
    public const float FirstX = 10f;
    public const float StepX = 5f;

    /// <summary>The place of the k-th test bot spawned (from 0): a row at z = 10, 5 units apart from x = 15.</summary>
    public static Vector3 RowPosition(int k) => new(FirstX + StepX * (k + 1), 0.2f, 10f);

    readonly SuperContext _context;
    readonly FilteredGroup<GameEntity> _bots;
    readonly List<GameEntity> _buffer = new();

    public TestBotRespawnSystem(SuperContext context)
    {
        _context = context;
        _bots = context.gameContext.GetFilteredGroup(GameMatcher.Character, GameMatcher.AllOf(GameMatcher.Bot).NoneOf(GameMatcher.StaticBot));
    }

    public void Execute()
    {
        var unique = _context.uniqueEntity;
        var options = unique.gameplayOptions.gameplayOptions;
        if (options.part != GameplayState.Part.Test || options.overrideMapRef?.mapOptions != MapOptions.Test) return;
        // Dead bots still count: the room waits until their bodies are gone as well.
        if (_bots.GetEntities(_buffer).Count > 0) return;

        var services = unique.serviceLocator;
        var k = 0;
        // Entry 0 is the static target the scene spawns once; the rest are the moving test bots.
        for (var i = 1; i < options.testBotIds.Count; i++)
        {
            var id = options.testBotIds[i];
            if (string.IsNullOrEmpty(id)) continue;
            var bot = services.reference.Get<BotAssemblyRef>(new EntityRefId(id));
            services.spawnMethods.SpawnBot(bot, RowPosition(k++), Vector3.Zero, Quaternion.Identity, 0, true, false);
        }
    }
}
