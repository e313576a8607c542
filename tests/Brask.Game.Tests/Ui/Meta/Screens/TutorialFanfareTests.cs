/*
 * Checks who holds the root's blockScreen slot while tutorial fanfares come and go. Each test has
 * a ShowTutorialFanfareProvider work against a RecordingRoot, then acts through the returned
 * handle, the model's tap command or the provider's own disposal. The slot, the model's IsDisposed
 * flag and the navigator's tap stream show the result.
 */
using Brask.Game.Tests.Meta.Model;
using Brask.Game.Ui.Meta.Tutorial;
using Brask.Game.Ui.Meta.TutorialSequences;
using Brask.Game.Ui.Shell;
using Brask.Reference;
using Portable.Reference;
using R3;

namespace Brask.Game.Tests.Ui.Meta.Screens;

public sealed class TutorialFanfareTests
{
    private readonly MetaNavigator _navigator = new();
    private readonly RecordingRoot _root = new();
    private readonly TutorialFanfareRef _fanfare = new() { id = new EntityRefId("fanfare_talents"), lidTitle = "LID_NEW_FEATURE", icon = "icon_talents",
        lidFeatureTitle = "LID_FEATURE_TALENTS", lidFeatureDescription = "LID_FEATURE_TALENTS_DESC" };

    /// <summary>
    /// The factory closes over _navigator, so a tap on the built model comes out of the same
    /// navigator the test subscribes to.
    /// </summary>
    private ShowTutorialFanfareProvider Provider() =>
        new(_root, (stack, fanfare) => new TutorialFanfareViewModel(_navigator, stack, fanfare));

    [Fact]
    public void Releasing_the_handle_empties_the_slot_and_disposes_the_fanfare()
    {
        using var provider = Provider();
        var handle = provider.ShowTutorialFanfare(DialogsStack.tutorialCommon, _fanfare);
        var model = Assert.IsType<TutorialFanfareViewModel>(_root.blockScreen);
        Assert.Equal("LID_FEATURE_TALENTS", model.featureTitle.id);
        Assert.Equal("icon_talents", model.featureIcon);
        Assert.Equal(DialogsStack.tutorialCommon, model.dialogsStack);
        handle.Dispose();
        // The second release must neither throw nor change anything, since a handle may be
        // disposed twice.
        handle.Dispose();
        Assert.Null(_root.blockScreen);
        Assert.True(model.IsDisposed);
    }

    [Fact]
    public void A_later_fanfare_keeps_the_slot_when_the_earlier_handle_is_released()
    {
        using var provider = Provider();
        var first = provider.ShowTutorialFanfare(DialogsStack.tutorialCommon, _fanfare);
        var firstModel = (TutorialFanfareViewModel)_root.blockScreen!;
        var second = provider.ShowTutorialFanfare(DialogsStack.tutorialCommon, _fanfare);
        var secondModel = _root.blockScreen;
        // Showing the second fanfare has already disposed the first model, before the first handle
        // is released.
        Assert.True(firstModel.IsDisposed);
        // A stale handle must leave the slot alone once another fanfare is in it; otherwise
        // releasing the first would take down the second.
        first.Dispose();
        Assert.Same(secondModel, _root.blockScreen);
        second.Dispose();
        Assert.Null(_root.blockScreen);
    }

    [Fact]
    public void A_background_tap_asks_the_tutorial_to_go_on_and_leaves_the_fanfare_up()
    {
        using var provider = Provider();
        var taps = 0;
        _navigator.onTapToContinue.Subscribe(_ => taps++);
        using var handle = provider.ShowTutorialFanfare(DialogsStack.tutorialCommon, _fanfare);
        var model = (TutorialFanfareViewModel)_root.blockScreen!;
        model.backgroundTap.Execute(Unit.Default);
        model.backgroundTap.Execute(Unit.Default);
        Assert.Equal(2, taps);
        Assert.Same(model, _root.blockScreen);
    }

    [Fact]
    public void After_the_scope_ends_a_fanfare_shows_nothing()
    {
        var provider = Provider();
        provider.Dispose();
        // Asking a disposed provider must not throw; the slot simply stays empty.
        using var handle = provider.ShowTutorialFanfare(DialogsStack.tutorialCommon, _fanfare);
        Assert.Null(_root.blockScreen);
    }

    [Fact]
    public void A_fanfare_that_cannot_be_built_goes_without_a_report()
    {
        var reported = new List<string>();
        void Heard(Platform.Engine.LogEntry e)
        {
            // The exception thrown below has "fanfare" in its message, so an error entry quoting
            // it would be collected, while errors about other things are ignored.
            if (e.Level >= Platform.Engine.LogLevel.Error && e.Message.Contains("fanfare")) reported.Add(e.Message);
        }
        Platform.Engine.EngineLog.Logged += Heard;
        try
        {
            using var provider = new ShowTutorialFanfareProvider(_root, (_, _) => throw new InvalidOperationException("broken fanfare"));
            var handle = provider.ShowTutorialFanfare(DialogsStack.tutorialCommon, _fanfare);
            // Called without a null check, so the provider has to hand back a usable handle even
            // when its factory throws.
            handle.Dispose();
            Assert.Null(_root.blockScreen);
            Assert.Empty(reported);
        }
        finally
        {
            // Logged is a static event, so a handler left on it would go on hearing entries after
            // this test.
            Platform.Engine.EngineLog.Logged -= Heard;
        }
    }
}
