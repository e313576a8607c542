/*
 * Checks how filtered groups simplify their matchers and how they count. GetFilteredGroup takes a
 * base group and a filter, drops from the filter what the base already guarantees, and picks a
 * specialised matcher when the remainder has a shape it knows, or a general one otherwise.
 */
using Gameplay.ECS;

namespace Brask.Game.Tests.Battle;

public sealed class FilteredGroupTests
{
    private readonly GameContext _game = new();

    [Fact]
    public void Filters_shrink_by_what_the_group_already_guarantees_into_fast_matchers()
    {
        // Character is guaranteed by the base group, so one required index, Bot, and one forbidden
        // index, Dead, remain.
        var bots = _game.GetFilteredGroup(GameMatcher.Character, GameMatcher.AllOf(GameMatcher.Character, GameMatcher.Bot).NoneOf(GameMatcher.Dead));
        var fast = Assert.IsType<RequireAndForbidEntity<GameEntity>>(bots.filter);
        Assert.Equal((GameComponentsLookup.Bot, GameComponentsLookup.Dead), (fast.requiredIndex, fast.forbiddenIndex));

        var events = new EventsContext();
        // GlobalEvent does not appear in the filter, so nothing is dropped and both required
        // components stay.
        var ticks = events.GetFilteredGroup(EventsMatcher.GlobalEvent, EventsMatcher.AllOf(EventsMatcher.Update, EventsMatcher.DeltaTime));
        Assert.IsType<Require2Entities<EventsEntity>>(ticks.filter);

        var spawners = _game.GetFilteredGroup(GameMatcher.Character, GameMatcher.AnyOf(GameMatcher.Spawner, GameMatcher.SpawnSequence));
        Assert.IsType<RequireAnyOf2Entities<GameEntity>>(spawners.filter);

        // Dropping Character leaves two forbidden components and none required, which gets no fast
        // matcher. With exactMatch false the assertion also rejects any type implementing the
        // interface.
        var general = _game.GetFilteredGroup(GameMatcher.Character, GameMatcher.AllOf(GameMatcher.Character).NoneOf(GameMatcher.Dead, GameMatcher.Bot));
        Assert.IsNotType<IFastMatcher>(general.filter, exactMatch: false);
    }

    [Fact]
    public void Removing_a_subset_makes_a_new_array_only_when_something_goes()
    {
        int[] set = [3, 5, 7];
        Assert.Equal([3, 7], FastMatchers.RemoveSubset(set, [5]));
        int[] untouched = [3, 7];
        // With nothing to remove, the same array instance comes back, so callers must not treat
        // the result as their own copy. The input is never changed, as the last assertion shows.
        Assert.Same(untouched, FastMatchers.RemoveSubset(untouched, [5]));
        Assert.Equal([3, 5, 7], set);
    }

    [Fact]
    public void Counting_and_the_single_entity_follow_the_filter()
    {
        var bots = _game.GetFilteredGroup(GameMatcher.Character, GameMatcher.AllOf(GameMatcher.Character, GameMatcher.Bot));
        Assert.Equal(0, bots.count);
        // These three have Character but no Bot: they enter the base group and must not be
        // counted. The group is live, so its count moves from 0 to 1 without being fetched again.
        for (var i = 0; i < 3; i++) _game.CreateEntity().AddCharacter((uint)i + 1);
        var bot = _game.CreateEntity();
        bot.AddCharacter(10);
        bot.AddBot(null!);
        Assert.Equal(1, bots.count);
        Assert.Same(bot, bots.GetSingleEntity());
        var second = _game.CreateEntity();
        second.AddCharacter(11);
        second.AddBot(null!);
        var error = Assert.Throws<Platform.Ecs.EcsException>(() => bots.GetSingleEntity());
        Assert.StartsWith("Group contains more that one entity", error.Message);
    }
}
