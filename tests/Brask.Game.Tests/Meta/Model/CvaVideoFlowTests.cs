/*
 * Runs the rewarded video flow of the meta model against a scripted video presenter and a screen
 * rotation object that both sides share. The flow turns the screen to auto-rotation, waits for one
 * frame, shows the video, and returns the screen to portrait however the video ends. The frame is
 * a task the test completes by hand, which lets it look at the state between the turn and the
 * video. Rewards are doubled through the protocol only when the video's answer counts as watched.
 */
using Brask.Game.Meta.Model;
using Brask.Reference;
using Platform.Engine.Devices;

namespace Brask.Game.Tests.Meta.Model;

/// <summary>The rewarded video of the double-reward flow turns the screen free for the video and back to portrait after.</summary>
public sealed class CvaVideoFlowTests : IDisposable
{
    private readonly MetaRig _rig = new();
    private readonly ScreenRotation _screen = new();
    /// <summary>
    /// Handed to the model as its wait for a frame; the flow stays suspended until a test calls
    /// SetResult.
    /// </summary>
    private readonly TaskCompletionSource _frame = new();
    private readonly ScriptedVideo _video = new();
    private readonly CvaMetaModel _cva;

    public CvaVideoFlowTests()
    {
        // Doubling needs rewards from a last match, so 30 of one currency are planted before the
        // model is built, and the next check confirms the rules accept them.
        _rig.State.matchRewards.lastReceivedRewards = new() { [new EntityRefId("sc")] = 30 };
        Assert.True(_rig.Rules.cva.CanDoubleLastMatchRewards());
        _video.screen = _screen;
        _cva = new CvaMetaModel(_rig.Rules, _rig.Protocol, _rig.Meta, _rig.Analytics, _video, () => _frame.Task, _screen);
    }

    public void Dispose()
    {
        _cva.Dispose();
        _rig.Dispose();
    }

    private sealed class ScriptedVideo : IVideoPresenter
    {
        /// <summary>
        /// Show dereferences this, so it must be set before a flow runs; the constructor sets it to
        /// the same object the model turns.
        /// </summary>
        public ScreenRotation? screen;
        /// <summary>
        /// Called anew on each Show, so a test may replace it at any time before the frame is
        /// released.
        /// </summary>
        public Func<Task<SingleVideoResult>> answer = () => Task.FromResult(new SingleVideoResult(SingleVideoStatus.Ok, TimeSpan.FromSeconds(20)));
        public readonly List<string> shown = new();

        public bool IsAvailable => true;
        public bool IsCapped(string placement) => false;

        public Task<SingleVideoResult> Show(string placement)
        {
            var s = screen!;
            // Records the screen as it is at the moment of showing, since the flow changes it back
            // before the test can look.
            shown.Add($"{placement} {s.Orientation} {s.AutorotateToPortrait} {s.AutorotateToPortraitUpsideDown} {s.AutorotateToLandscapeLeft} {s.AutorotateToLandscapeRight}");
            return answer();
        }

        public void Dispose() { }
    }

    /// <summary>
    /// A skipped video still counts at 16 seconds watched but not at 5, and a cancelled one does
    /// not count.
    /// </summary>
    [Theory]
    [InlineData(SingleVideoStatus.Ok, 20, true)]
    [InlineData(SingleVideoStatus.Skipped, 16, true)]
    [InlineData(SingleVideoStatus.Skipped, 5, false)]
    [InlineData(SingleVideoStatus.Canceled, 0, false)]
    public async Task The_video_plays_a_frame_after_the_screen_turns_free_and_the_screen_is_portrait_again_whatever_it_answers(SingleVideoStatus status,
        int seconds, bool doubled)
    {
        _video.answer = () => Task.FromResult(new SingleVideoResult(status, TimeSpan.FromSeconds(seconds)));
        Assert.Equal(ScreenOrientation.Portrait, _screen.Orientation);

        // Not awaited yet: the call runs up to the pending frame and returns, so the checks below
        // see the screen turned and no video shown.
        var flow = _cva.ShowDoubleLastMatchRewardsCvaAsync();
        // Turned before the frame passes; the video waits for it.
        Assert.Equal(ScreenOrientation.AutoRotation, _screen.Orientation);
        Assert.Empty(_video.shown);
        _frame.SetResult();
        var result = await flow;

        Assert.Equal(["DoubleGameReward AutoRotation True True True True"], _video.shown);
        Assert.Equal(ScreenOrientation.Portrait, _screen.Orientation);
        Assert.Equal(doubled, result.success);
        Assert.Equal(doubled ? 1 : 0, _rig.Protocol.Calls.Count(c => c == "DoubleLastMatchRewardsCva"));
        // The third argument of the event names the stage, and both stages are logged even when
        // the video was cancelled or skipped too early.
        Assert.Equal(["start", "finish"], _rig.Analytics.Events.Where(e => e.name == "LogCva").Select(e => (string)e.args[2]!));
    }

    [Fact]
    public async Task A_failing_video_fails_the_flow_and_still_turns_the_screen_back_to_portrait()
    {
        // The presenter returns a faulted task, so the error reaches the flow at its await of the
        // video.
        _video.answer = () => Task.FromException<SingleVideoResult>(new InvalidOperationException("video service down"));
        var flow = _cva.ShowDoubleLastMatchRewardsCvaAsync();
        Assert.Equal(ScreenOrientation.AutoRotation, _screen.Orientation);
        _frame.SetResult();

        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => flow);
        Assert.Equal("video service down", error.Message);
        Assert.Equal(ScreenOrientation.Portrait, _screen.Orientation);
        Assert.DoesNotContain("DoubleLastMatchRewardsCva", _rig.Protocol.Calls);
        // The rewards survive the failure and no doubling call was sent.
        Assert.NotNull(_rig.State.matchRewards.lastReceivedRewards);
    }

    [Fact]
    public async Task Without_last_run_rewards_no_video_plays_and_the_screen_is_never_turned()
    {
        _rig.State.matchRewards.lastReceivedRewards = null;
        // The frame is never completed in this test, so the await can only return because the flow
        // gives up before waiting for it.
        var result = await _cva.ShowDoubleLastMatchRewardsCvaAsync();
        Assert.False(result.success);
        Assert.Empty(_video.shown);
        Assert.Equal(ScreenOrientation.Portrait, _screen.Orientation);
        Assert.False(_screen.AutorotateToLandscapeLeft);
    }
}
