/*
 * Checks what loading with hooks does to collections that are absent from a stored record. Each
 * test writes sample records, reads them back with runHooks on and looks at the loaded copy.
 * Gameplay tutorial steps get empty reward maps in place of null, while the collections listed for
 * other records stay null, so code reading those has to expect null.
 */
using Brask.Reference;
using Brask.Reference.Tests.Meta;
using Portable.Reference;

namespace Brask.Reference.Tests.Ui;

public class TutorialHookTests
{
    [Theory]
    [InlineData(typeof(GameplayTutorialStepRef))]
    [InlineData(typeof(BasicsGameplayTutorialStepRef))]
    public void AGameplayTutorialStepGetsEmptyRewardMaps(Type type)
    {
        var samples = new RecordSamples();
        var step = samples.Blank(type);
        var loaded = RecordSamples.Read(RecordSamples.Write(samples.Map), runHooks: true).Get<GameplayTutorialStepRef>(step.id);
        Assert.Empty(loaded.rewards!);
        Assert.Empty(loaded.hiddenRewards!);
    }

    /// <summary>
    /// GetMember returns an empty array, not null, when no public member has the name.
    /// </summary>
    [Theory]
    [InlineData(typeof(TutorialMetaStepRef), "MessageTemplatePrefix")]
    public void TutorialRecordsHaveNoMembersOfTheirOwn(Type record, string member) => Assert.Empty(record.GetMember(member));

    [Theory]
    [InlineData("GameplayTutorialRef", "enemies2")]
    [InlineData("RegionChestsTutorialStepRef", "relevantChests")]
    [InlineData("GenericDialogRef", "lidParams")]
    [InlineData("GenericDialogRef", "bodyElements")]
    [InlineData("GenericDialogRef", "dialogButtons")]
    [InlineData("GenericBodyVerticalGroupRef", "content")]
    [InlineData("DialogRef", "rewards")]
    [InlineData("DialogRef", "stepRefs")]
    [InlineData("EntitySorterByRefIdRef", "refIdsOrder")]
    [InlineData("EntitySorterByTypeRef", "typesOrder")]
    public void OtherAbsentCollectionsStayAbsent(string name, string field)
    {
        var samples = new RecordSamples();
        var record = samples.Blank(RecordSamples.TypeNamed(name));
        var loaded = RecordSamples.Read(RecordSamples.Write(samples.Map), runHooks: true).Get<EntityRef>(record.id);
        // A misspelled field name makes GetField return null and the test fail, so it cannot pass
        // as an absent value.
        Assert.Null(loaded.GetType().GetField(field)!.GetValue(loaded));
    }

    /// <summary>
    /// Only the missing map is filled: rewards keeps its 10 coins, while hiddenRewards, left null,
    /// comes back empty.
    /// </summary>
    [Fact]
    public void APresentRewardMapIsKept()
    {
        var step = new GameplayTutorialStepRef { id = new EntityRefId("s"), rewards = new Dictionary<EntityRefId, long> { [new EntityRefId("coins")] = 10 } };
        var loaded = RecordSamples.Load(runHooks: true, step).Get<GameplayTutorialStepRef>(step.id);
        Assert.Equal(10, loaded.rewards![new EntityRefId("coins")]);
        Assert.Empty(loaded.hiddenRewards!);
    }
}
