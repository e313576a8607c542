/*
 * Checks by reflection and by direct use the accessors that the entity and matcher classes offer
 * for components. Battle code passes component fields by position, so parameter order, optional
 * types and matcher identity are part of what callers rely on. The tests are independent of each
 * other and share no state.
 */
using System.Numerics;
using Gameplay.ECS;
using Gameplay.ECS.Components;

namespace Brask.Game.Tests.Entities.GameContextComponents;

public class GameAccessorTests
{
    /// <summary>
    /// Neighbouring fields often have the same type, as with the three positions of BotTarget, so a
    /// swapped order would still compile and silently mix up values. Comparing the parameter names
    /// catches that.
    /// </summary>
    [Theory]
    [InlineData("AimPoint", "newWorldPosition,newPrevWorldPosition,newPrevCameraWorldPosition,newCurrentTarget,newCrosshairScreenPoint,newInitialScreenPoint,newTargetPartTransform,newTargetPartTransformLocalPosition,newIsSnapped,newLastSnappedTargetIndex")]
    [InlineData("BotTarget", "newTargetId,newMoveSensorPosition,newAttackSensorPosition,newRealPosition,newNextMoveSensorCheck,newNextAttackSensorCheck,newTargetIsDashing")]
    [InlineData("Health", "newHealth,newMaxHealth,newBaseMaxHealth")]
    [InlineData("DeathInfo", "newHitVector,newHitRigidbody,newHitEffectType")]
    [InlineData("CharacterOverriddenVelocity", "newOveriddenVelocity")]
    [InlineData("WeaponAmmo", "newAmmo,newClipSize")]
    [InlineData("GameNode", "newGo")]
    [InlineData("BotAttackTimer", "newTimerId")]
    [InlineData("BotInvulnerabilityTimer", "newTimerId")]
    public void Add_and_replace_take_the_fields_in_declaration_order(string component, string parameters)
    {
        foreach (var prefix in new[] { "Add", "Replace" })
        {
            // GetMethod throws if there are several public overloads of a name, so this also
            // demands a single Add and a single Replace.
            var method = typeof(GameEntity).GetMethod(prefix + component)!;
            Assert.Equal(parameters, string.Join(",", method.GetParameters().Select(p => p.Name)));
        }
    }

    /// <summary>
    /// Null stands for no value in these fields, so there is no separate flag that could disagree
    /// with the value.
    /// </summary>
    [Theory]
    [InlineData("BotTarget", "nextAttackSensorCheck", typeof(float?))]
    [InlineData("CharacterInput", "decelerationTime", typeof(float?))]
    [InlineData("AimPoint", "targetPartTransformLocalPosition", typeof(Vector3?))]
    [InlineData("BotFiringControl", "spitLaunchData", typeof(Brask.Game.Battle.Weapons.LaunchData?))]
    public void Optional_fields_are_passed_as_one_optional_value(string component, string field, Type type)
    {
        // Builds the parameter name from the field: spitLaunchData becomes newSpitLaunchData.
        // Single fails if no parameter, or more than one, matches.
        var parameter = typeof(GameEntity).GetMethod("Add" + component)!.GetParameters()
            .Single(p => p.Name == "new" + char.ToUpperInvariant(field[0]) + field[1..]);
        Assert.Equal(type, parameter.ParameterType);
    }

    [Fact]
    public void A_new_firing_control_reports_not_firing()
    {
        var bot = new GameContext().CreateEntity();
        // The -1 is a shot time before the start of the clock, and the last argument leaves the
        // launch data empty.
        bot.AddBotFiringControl(-1f, false, false, false, false, 0f, Vector3.Zero, null);
        Assert.False(bot.botFiringControl.isFiring);
        Assert.Equal(-1f, bot.botFiringControl.timestampLastShot);
        Assert.Null(bot.botFiringControl.spitLaunchData);
    }

    [Fact]
    public void The_med_kit_states_are_nested_in_its_component()
    {
        Assert.Equal(typeof(MedKitComponent), typeof(MedKitComponent.State).DeclaringType);
        // Pins the number of states and their values, so a state that is inserted or renumbered
        // fails here.
        Assert.Equal(new[] { 0, 1 }, Enum.GetValues<MedKitComponent.State>().Select(s => (int)s));
    }

    [Fact]
    public void Matchers_are_cached_and_name_their_component()
    {
        // Assert.Same compares references: two reads must give one object, not two equal ones.
        Assert.Same(GameMatcher.BotTarget, GameMatcher.BotTarget);
        Assert.Equal(new[] { GameComponentsLookup.BotTarget }, GameMatcher.BotTarget.indices);
        Assert.Same(ModifiersMatcher.TimeTrigger, ModifiersMatcher.TimeTrigger);
        Assert.Contains("TimeTrigger", ModifiersMatcher.TimeTrigger.ToString());
    }
}
