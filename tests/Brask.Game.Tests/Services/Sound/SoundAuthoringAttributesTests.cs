/*
 * Uses reflection to check the attributes on the sound configuration's fields, without a world or
 * a manager. The theory checks that each listed field carries its attribute, and the fact reads
 * the values of three of them and looks up the field names they hold.
 */
using Brask.Game.Services.Sound;

namespace Brask.Game.Tests.Services.Sound;

/// <summary>The inspector marks on the sound configuration's fields.</summary>
public sealed class SoundAuthoringAttributesTests
{
    /// <summary>
    /// GetField finds public fields only. If a listed one becomes a property or is made private,
    /// the lookup gives null and IsDefined throws, so the test fails without reaching its message.
    /// </summary>
    [Theory]
    [InlineData(typeof(SampleEffectConfiguration), nameof(SampleEffectConfiguration.tags), typeof(TagSubsetAttribute))]
    [InlineData(typeof(SampleEffectConfiguration), nameof(SampleEffectConfiguration.volume), typeof(RandomFloatValueAttribute))]
    [InlineData(typeof(SampleEffectConfiguration), nameof(SampleEffectConfiguration.pitch), typeof(RandomFloatValueAttribute))]
    [InlineData(typeof(SampleEffectConfiguration), nameof(SampleEffectConfiguration.loop), typeof(BoolToEnumAttribute))]
    [InlineData(typeof(SampleEffectConfiguration), nameof(SampleEffectConfiguration.loopType), typeof(HideIfAnyPropertyAttribute))]
    [InlineData(typeof(RandomFloatValue), nameof(RandomFloatValue.isRandom), typeof(BoolToEnumAttribute))]
    [InlineData(typeof(RandomFloatValue), nameof(RandomFloatValue.minValue), typeof(HideIfAnyPropertyAttribute))]
    [InlineData(typeof(AnimatedFloat), nameof(AnimatedFloat.isConstant), typeof(BoolToEnumAttribute))]
    [InlineData(typeof(LowPassFilterConfiguration), nameof(LowPassFilterConfiguration.freq), typeof(AnimatedFloatAttribute))]
    public void Configuration_fields_carry_their_inspector_marks(Type type, string field, Type attribute) =>
        Assert.True(Attribute.IsDefined(type.GetField(field)!, attribute), $"{type.Name}.{field} has no {attribute.Name}");

    [Fact]
    public void The_marks_name_members_that_exist()
    {
        var volume = (RandomFloatValueAttribute)Attribute.GetCustomAttribute(typeof(SampleEffectConfiguration).GetField("volume")!, typeof(RandomFloatValueAttribute))!;
        Assert.Equal((0f, 1f), (volume.min, volume.max));
        var freq = (AnimatedFloatAttribute)Attribute.GetCustomAttribute(typeof(LowPassFilterConfiguration).GetField("freq")!, typeof(AnimatedFloatAttribute))!;
        // The attribute holds these names as strings, so one that no longer matches a public field
        // of AnimatedFloat shows up as a null here.
        foreach (var name in new[] { freq.minName, freq.maxName, freq.valueName }) Assert.NotNull(typeof(AnimatedFloat).GetField(name));
        var hide = (HideIfAnyPropertyAttribute)Attribute.GetCustomAttribute(typeof(RandomFloatValue).GetField("minValue")!, typeof(HideIfAnyPropertyAttribute))!;
        Assert.False(hide.state);
        // Assert.All accepts an empty list, so this checks the names that are given, not that
        // there are any.
        Assert.All(hide.propertyNames, n => Assert.NotNull(typeof(RandomFloatValue).GetField(n)));
    }
}
