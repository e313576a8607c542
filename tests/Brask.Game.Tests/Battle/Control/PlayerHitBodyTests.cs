/*
 * Checks the capsule that shots strike on the player, with the first person view and with the
 * third person view. Load gives the bot a shot attack, chooses the view, loads the room and steps
 * it until the view has caught up with the body. One test then inspects the capsule under the
 * view's root object, and the other sends a ray from the bot's side and compares the player's
 * health before and after. The bot's attack and the Configure hook are set before the room loads.
 */
using System.Numerics;
using _Portable._Reference.Gameplay;
using Brask.Game.Battle.Loop;
using Brask.Game.Tests.Battle.Bots;
using Gameplay.ECS;
using Platform.Engine;
using Platform.Engine.Physics;

namespace Brask.Game.Tests.Battle.Control;

/// <summary>The player's hit body comes with its view, first or third person, and is what a bot's shot strikes.</summary>
[Collection(EngineCollection.Name)]
public sealed class PlayerHitBodyTests : IDisposable
{
    private readonly TargetRoom _room = new();

    public void Dispose() => _room.Dispose();

    private GameEntity Load(bool thirdPerson)
    {
        _room.Records.Bot.prototype!.attacks = new List<Portable.Reference.Gameplay.BotAttackRef>
        {
            BotTestData.Attack("shot", (AttackParams.attackRangeMax, 40f), (AttackParams.attackBaseDamage, 10f)),
        };
        if (thirdPerson) _room.Configure = o => o.isTpPlayer = true;
        _room.Load();
        // The views follow the body after the frame's movement.
        _room.Step(2);
        return _room.Player;
    }

    /// <summary>
    /// Goes by the view the player really has, not by the flag given to Load, so a player must
    /// carry one of the two views.
    /// </summary>
    private static SceneObject ViewRoot(GameEntity player) =>
        player.hasFirstPersonView ? player.firstPersonView.gameObject : player.tpPlayerView.tpPlayerView.transform.SceneObject;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_view_carries_one_body_capsule_of_the_players_size_standing_on_the_feet(bool thirdPerson)
    {
        var player = Load(thirdPerson);
        var parts = ViewRoot(player).GetComponentsInChildren<CharacterBodyPartInfo>();
        var part = Assert.Single(parts);
        Assert.Equal(CharacterBodyPartType.Body, part.characterBodyPartType);
        Assert.Equal(CharacterTemplates.HitBodyName, part.SceneObject.Name);
        Assert.Equal(LayerConsts.BodyPartsLayer, part.SceneObject.Layer);
        var capsule = part.SceneObject.GetComponent<CapsuleCollider>()!;
        Assert.False(capsule.IsTrigger);
        Assert.Equal((0.4f, 1.8f), (capsule.Radius, capsule.Height));
        // Half of the 1.8 height is 0.9, so a centre 0.9 above the feet puts the capsule's lower
        // end exactly on them.
        var centre = player.transform.transform.Position + new Vector3(0f, 0.9f, 0f);
        Assert.True(Vector3.Distance(centre, part.Transform.Position) < 1e-3f, $"the body's centre is at {part.Transform.Position}, the feet at {player.transform.transform.Position}");
        Assert.Same(player, GameplayMethods.GetCharacterEntityFromRootObject(_room.Game, part.Transform));
        // The entity's own object carries no body part: hits find the player through its view alone.
        Assert.Empty(player.gameNode.go.GetComponentsInChildren<CharacterBodyPartInfo>());
    }

    /// <summary>
    /// The capsule reaches 0.4 to the side and 1.8 up. A height of 1.75 on the axis still hits and
    /// 1.95 passes 0.15 over the top; a side offset of 0.35 hits and 0.5 passes 0.1 outside.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0.9f, true)]
    [InlineData(false, 0f, 1.75f, true)]
    [InlineData(false, 0f, 1.95f, false)]
    [InlineData(false, 0.5f, 0.9f, false)]
    [InlineData(true, 0f, 0.2f, true)]
    [InlineData(true, 0.35f, 0.9f, true)]
    [InlineData(true, 0f, 1.95f, false)]
    [InlineData(true, 0.5f, 0.9f, false)]
    public void A_bots_shot_hurts_the_player_where_the_body_stands_and_passes_beside_it(bool thirdPerson, float side, float height, bool hits)
    {
        var player = Load(thirdPerson);
        var bot = _room.Bot!;
        var feet = player.transform.transform.Position;
        var toBot = bot.transform.transform.Position - feet;
        // Without the height difference the ray runs level, so it crosses the body at the height
        // asked for, and side is the true distance from the body's axis.
        toBot.Y = 0f;
        toBot = Vector3.Normalize(toBot);
        var across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, toBot));
        var aim = feet + across * side + Vector3.UnitY * height;
        var health = player.health.health;

        // The ray starts 5 units from the aim point on the bot's side and runs back through it.
        // Health was read before this, and the two steps let the damage arrive.
        GameplayMethods.HitCharacterEntityShot(_room.Room.Contexts.events, bot, new Ray(aim + toBot * 5f, -toBot));
        _room.Step(2);

        if (hits) Assert.True(player.health.health < health, $"the shot at {aim} left the player at {player.health.health} of {health}");
        else Assert.Equal(health, player.health.health);
    }
}
