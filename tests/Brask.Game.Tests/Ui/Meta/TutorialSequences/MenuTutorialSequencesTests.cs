/*
 * Checks how the set of menu lessons is put together, and runs the short launch lesson from start
 * to finish. The first two tests compare the types and order of the sequences, once from
 * MenuTutorialSequences.Create directly and once through the MetaTutorialModel constructor that
 * makes them itself. Neither runs a frame, since the composition alone is under test. The launch
 * test goes through the rig's Start and Frame like the tests of the single lessons.
 */
using Brask.Game.Meta.Model;
using Brask.Game.Meta.Services;
using Brask.Game.Services.Analytics;
using Brask.Game.Ui.Meta.Tutorial;
using Brask.Game.Ui.Meta.TutorialSequences;
using Brask.Game.Ui.Shell;
using Brask.Reference;
using Portable.Reference;
using R3;
using Id = Brask.Game.Ui.Meta.Tutorial.UIElementIdFactory;

namespace Brask.Game.Tests.Ui.Meta.TutorialSequences;

public sealed class MenuTutorialSequencesTests : IDisposable
{
    private readonly MenuTutorialRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_configuration_gives_the_six_sequences_in_teaching_order_and_an_absent_configuration_fails_as_it_is_read()
    {
        var progression = new FakeProgression();
        // The six sequences together need the equipment service besides the tutorial and
        // matchmaking ones, so this meta model offers all three.
        var eq = new EquipmentState();
        var equipment = eq.Model();
        var meta = progression.Meta(("tutorial", () => _rig.tutorial), ("matchmaking", () => _rig.matchmaking), ("equipment", () => equipment));
        // Empty records are enough, because the sequences are created here but not run.
        var config = new TutorialConfigRef
        {
            talentsTutorial = new(), regionChestsTutorial = new(), equipmentTutorial = new(), equipmentUpgradeTutorial = new(),
            fusionTutorial = new(), questsTutorial = new(),
        };
        var args = new MetaTutorialSequenceArgs(meta, _rig.ui, _rig.root, _rig.analytics, _rig.showMessage, _rig.back, config);
        var all = MenuTutorialSequences.Create(args, _rig.showFanfare, _rig.ui);
        Assert.Equal([typeof(FirstTalentTutorialSequence), typeof(RegionChestsTutorialSequence), typeof(EquipBetterItemTutorialSequence),
            typeof(UpgradeItemTutorialSequence), typeof(FusionTutorialSequence), typeof(QuestsTutorialSequence)], all.Select(s => s.GetType()));
        // No model owns these sequences, so the test releases them itself; the cast skips a step
        // that is not disposable.
        foreach (var s in all) (s as IDisposable)?.Dispose();

        // The copy differs from the working arguments in its config alone, so the exception can be
        // put down to that. It must come out of Create itself, not out of a later use of a
        // sequence.
        Assert.Throws<NullReferenceException>(() => MenuTutorialSequences.Create(args with { config = null }, _rig.showFanfare, _rig.ui));
    }

    [Fact]
    public void The_tutorial_built_from_its_seven_inputs_holds_the_six_lessons_of_the_configuration()
    {
        var progression = new FakeProgression();
        var equipment = new EquipmentState().Model();
        var meta = progression.Meta(("tutorial", () => _rig.tutorial), ("matchmaking", () => _rig.matchmaking), ("equipment", () => equipment));
        // Set before the model is constructed: the constructor is not given a configuration, so it
        // has to reach it through the tutorial service of the meta model.
        _rig.tutorial.config = new TutorialConfigRef
        {
            talentsTutorial = new(), regionChestsTutorial = new(), equipmentTutorial = new(), equipmentUpgradeTutorial = new(),
            fusionTutorial = new(), questsTutorial = new(),
        };
        // This constructor takes the fanfare opener where the rig's Start passes a sequence
        // factory. The rig does not know this model, so the using declaration disposes it, ahead
        // of the rig.
        using var model = new MetaTutorialModel(meta, _rig.ui, _rig.root, _rig.analytics, _rig.showMessage, _rig.showFanfare, _rig.back, _rig.frames);
        Assert.Equal([typeof(FirstTalentTutorialSequence), typeof(RegionChestsTutorialSequence), typeof(EquipBetterItemTutorialSequence),
            typeof(UpgradeItemTutorialSequence), typeof(FusionTutorialSequence), typeof(QuestsTutorialSequence)], model.sequences.Select(s => s.GetType()));
    }

    /// <summary>
    /// With a dialog open the lesson lights the talents screen's back button, and once the landing
    /// screen is clear it lights the play button. The record is finished by the play press, not by
    /// reaching the landing screen.
    /// </summary>
    [Fact]
    public void The_launch_tutorial_points_back_then_at_play_and_finishes_on_the_play_press()
    {
        var record = new TutorialMetaStepRef { id = new EntityRefId("launch") };
        // A change stream that signals once and completes is enough, as nothing in the meta model
        // changes during this lesson.
        var meta = FakeMeta.Create(Observable.Return(Unit.Default), ("tutorial", () => _rig.tutorial));
        _rig.Start(a => [new LaunchGameplayTutorial("msg_play", record, a.meta, a.root, a.ui, a.showMessage)], meta);
        // Opened before the first frame, so the lesson starts in its "go back" phase.
        var dialog = _rig.OpenDialog(DialogsStack.common);
        _rig.Frame();
        Assert.Equal("TalentsScreenBackButton", _rig.Highlighted(Id.TalentsScreenBackButton(), Id.LandingScreenButtonPlay()));
        dialog.Dispose();
        _rig.Frame();
        Assert.Equal("LandingScreenButtonPlay", _rig.Highlighted(Id.TalentsScreenBackButton(), Id.LandingScreenButtonPlay()));
        Assert.Equal(["msg_play"], _rig.liveMessages);
        _rig.ui.onPlayButtonPressed.OnNext(Unit.Default);
        // The press is followed by a frame before the finished record and the cleared highlight
        // are checked.
        _rig.Frame();
        Assert.Equal([record], _rig.tutorial.finished);
        Assert.Equal("-", _rig.Highlighted(Id.TalentsScreenBackButton(), Id.LandingScreenButtonPlay()));
    }
}
