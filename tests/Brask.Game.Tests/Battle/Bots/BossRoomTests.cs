/*
 * Spawns each listed bot from the embedded content twelve units along Z from the player, steps the
 * room 240 frames, and requires that no error was logged and that the mind's description changed
 * at least once. The content is loaded lazily and shared by the cases, while each case gets its
 * own room. The log handler is attached only after the room has loaded, so errors logged during
 * loading do not count.
 */
using System.Numerics;
using Brask.Game.App.Root;
using Brask.Game.Battle.Bots;
using Brask.Reference;
using Platform.Engine;
using Portable.Reference.Gameplay;

namespace Brask.Game.Tests.Battle.Bots;

/// <summary>The content set's ranged, flying and boss bots in the test room, run by the room's own systems.</summary>
[Collection(EngineCollection.Name)]
public sealed class BossRoomTests
{
    static readonly Lazy<IReference> Content = new(() => EmbeddedReference.Load(EmbeddedReference.ReadBytes()!));

    [Theory]
    [InlineData("bot_brute")]
    [InlineData("bot_zyborg")]
    [InlineData("bot_thething")]
    [InlineData("bot_scorp")]
    [InlineData("bot_scorpy1")]
    [InlineData("bot_scorpy2")]
    [InlineData("bot_menace")]
    [InlineData("bot_flyer")]
    [InlineData("bot_sniper")]
    [InlineData("bot_spitter")]
    public void A_content_bot_runs_its_mind_in_the_room_without_errors(string id)
    {
        var errors = new List<string>();
        void OnLog(LogEntry entry)
        {
            if (entry.Level == LogLevel.Error) errors.Add(entry.Message + " " + entry.Exception);
        }
        var assembly = Content.Value.Find<BotAssemblyRef>(new EntityRefId(id))!;
        using var room = new TargetRoom();
        room.Load();
        EngineLog.Logged += OnLog;
        try
        {
            var player = room.Player;
            var bot = room.Room.SuperContext.uniqueEntity.serviceLocator.spawnMethods.SpawnBot(assembly, player.transform.transform.Position + new Vector3(0f, 0f, 12f),
                Vector3.Zero, null, 0, false, false);
            var mind = (Mind)bot.botMind.mind;
            // Seeded with the description right after spawning, so a second distinct entry proves
            // the mind moved on; a bot stuck in its first state leaves one and fails.
            var descriptions = new HashSet<string> { MindDescriptionLog.OneLine(mind) };
            for (var i = 0; i < 240; i++)
            {
                room.Step();
                descriptions.Add(MindDescriptionLog.OneLine(mind));
            }
            Assert.Empty(errors);
            Assert.True(descriptions.Count > 1, string.Join("\n", descriptions));
        }
        finally
        {
            EngineLog.Logged -= OnLog;
        }
    }
}
