/*
 * Checks what UpdateDeadCharacterSystem does with a character already marked dead. The tests set
 * zero health and the dead flag by hand, attach counting fakes in place of the real animations,
 * run the system and then look at the counters, the death progress component and the view's
 * rotation. No shot or kill is needed to get there.
 */
using System.Numerics;
using Brask.Game.Battle.Damage;
using Brask.Game.Battle.Views;
using Platform.Engine;

namespace Brask.Game.Tests.Battle.Damage;

[Collection(EngineCollection.Name)]
public sealed class KindDeathTests : IDisposable
{
    private readonly TargetRoom _room = new TargetRoom(botHp: 100f).Load();

    public void Dispose() => _room.Dispose();

    /// <summary>
    /// Only PlayDeath is counted. The other members are inert and exist to satisfy the interface.
    /// </summary>
    private sealed class Zyborg : IZyborgAnimation
    {
        public int deaths;
        public void PlayDeath() => deaths++;
        public void PlayMeleeAttack() { }
        public void PlayAttackStart() { }
        public void PlayAttackEnd() { }
        public bool WasShotFired() => false;
        public Vector3 fireStartPosition => Vector3.Zero;
    }

    private sealed class Scorp : IScorpView
    {
        public int deaths;
        public void PlayMotherDeath() => deaths++;
        public void SetStingColorMelee() { }
        public void SetStingColorShot() { }
        public void SetStingColorDefault() { }
        public bool WasSpawnTriggered() => false;
        public Transform rootBone => null!;
    }

    [Fact]
    public void A_dying_bot_plays_only_the_first_kind_death_that_applies_once()
    {
        var bot = _room.Bot!;
        var zyborg = new Zyborg();
        var scorp = new Scorp();
        bot.AddScorpView(scorp);
        bot.AddZyborgAnimation(zyborg);
        // Health drops to 0 while both maximum values are carried over, so only the current health
        // changes.
        bot.ReplaceHealth(0f, bot.health.maxHealth, bot.health.baseMaxHealth);
        bot.isDead = true;
        var system = new UpdateDeadCharacterSystem(_room.Room.SuperContext);

        // The second pass shows that the death is not replayed: the counter below must still be 1.
        system.Execute();
        system.Execute();

        // The scorp view was added first, yet the zyborg death wins, so the choice does not follow
        // the order in which components were added.
        Assert.Equal(1, zyborg.deaths);
        Assert.Equal(0, scorp.deaths);
        Assert.True(bot.hasPlayDeathProgress);

        // A second dead entity with only the scorp view proves that the 0 above came from
        // precedence and not from a fake that is never called.
        var mother = _room.Room.Contexts.game.CreateEntity();
        mother.AddCharacter(999u);
        mother.isDead = true;
        mother.AddScorpView(scorp);
        system.Execute();
        Assert.Equal(1, scorp.deaths);
    }

    // The dead bot's view is left to its own death: the system itself never turns it, with a kind death or without.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_dying_bot_without_a_ragdoll_keeps_its_view_where_it_stood(bool kindDeath)
    {
        var bot = _room.Bot!;
        Assert.True(bot.hasCharacterView);
        if (bot.hasDeathAnimation) bot.RemoveDeathAnimation();
        var zyborg = new Zyborg();
        if (kindDeath) bot.AddZyborgAnimation(zyborg);
        var root = bot.characterView.view.rootObject.Transform;
        // Read before the system runs, so that the last assertion compares against the living
        // bot's rotation.
        var rotation = root.Rotation;
        bot.ReplaceHealth(0f, bot.health.maxHealth, bot.health.baseMaxHealth);
        bot.isDead = true;

        new UpdateDeadCharacterSystem(_room.Room.SuperContext).Execute();

        Assert.True(bot.hasPlayDeathProgress);
        Assert.Equal(kindDeath ? 1 : 0, zyborg.deaths);
        Assert.Equal(rotation, root.Rotation);
    }
}
