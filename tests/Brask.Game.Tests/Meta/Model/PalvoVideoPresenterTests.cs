/*
 * Exercises the rewarded-video presenter and its single-showing object against a fake kit that
 * stores listeners and records requests instead of playing anything. The tests play the kit's part
 * by calling the listener that was registered, so a load answer or a finish arrives synchronously
 * at a chosen moment. Listener fields going back to null show that the kit was let go.
 */
using Brask.Game.Meta.Model;
using Brask.Game.Services.Kits;

namespace Brask.Game.Tests.Meta.Model;

public sealed class PalvoVideoPresenterTests
{
    private sealed class FakeKitVideo : IPalvoRewardedVideo
    {
        public IPalvoRewardedVideoLoadListener? loadListener;
        public IPalvoRewardedVideoShowListener? showListener;
        public bool canShow = true;
        public int loads;
        public readonly List<string> shown = new();

        public void SetLoadListener(IPalvoRewardedVideoLoadListener? listener) => loadListener = listener;
        public void LoadContent() => loads++;
        public bool CanShowContent() => canShow;
        public void SetShowListener(IPalvoRewardedVideoShowListener? listener) => showListener = listener;
        public void ShowContent(string placement) => shown.Add(placement);
    }

    private sealed class Callbacks : IMetaCallbacks
    {
        public int changes;
        public void NotifyChanged() => changes++;
    }

    [Fact]
    public void The_presenter_loads_at_once_notifies_on_either_load_answer_and_lets_go_of_the_kit_when_disposed()
    {
        var kit = new FakeKitVideo();
        var callbacks = new Callbacks();
        var presenter = new PalvoVideoPresenter(kit, callbacks);
        Assert.Same(presenter, kit.loadListener);
        Assert.Equal(1, kit.loads);
        Assert.True(presenter.IsAvailable);
        kit.canShow = false;
        Assert.False(presenter.IsAvailable);
        Assert.False(presenter.IsCapped(AdsPlacements.DoubleGameReward));

        // Success and error both have to notify. The exact count of 2 also shows that construction
        // and the availability reads above notified nobody.
        kit.loadListener!.OnContentLoaded();
        kit.loadListener.OnContentLoadingError("no fill");
        Assert.Equal(2, callbacks.changes);

        presenter.Dispose();
        Assert.Null(kit.loadListener);
    }

    // canShow, finish (null: the kit never answers), expected status, expected seconds watched.
    [Theory]
    [InlineData(false, null, SingleVideoStatus.Canceled, 0)]
    [InlineData(true, false, SingleVideoStatus.Ok, 12)]
    [InlineData(true, true, SingleVideoStatus.Skipped, 12)]
    public async Task A_showing_answers_with_the_kits_finish_and_the_time_since_it_started(bool canShow, bool? skipped,
        SingleVideoStatus status, int seconds)
    {
        var kit = new FakeKitVideo { canShow = canShow };
        var now = new DateTime(2026, 5, 1, 10, 0, 0, DateTimeKind.Local);
        // The lambda captures the variable, not its value, so moving now forward later changes the
        // time the presenter reads.
        var presenter = new PalvoVideoPresenter(kit, new Callbacks(), () => now);

        var show = presenter.Show(AdsPlacements.DoubleGameReward);
        if (canShow)
        {
            // The kit is asked with an empty placement text, whatever placement the menus name.
            Assert.Equal(new[] { "" }, kit.shown);
            Assert.False(show.IsCompleted);
            // The start was read at 10:00:00 and the finish is read at 10:00:12, which gives the
            // 12 seconds expected in the result.
            now = now.AddSeconds(seconds);
            kit.showListener!.OnContentFinished(skipped!.Value);
        }
        else
            Assert.Empty(kit.shown);

        // Checked before the await, so a showing that never completes fails here instead of
        // hanging the test. When the kit cannot show, the task is already complete with Canceled
        // and zero time.
        Assert.True(show.IsCompletedSuccessfully);
        Assert.Equal(new SingleVideoResult(status, TimeSpan.FromSeconds(seconds)), await show);
        Assert.Null(kit.showListener);
    }

    [Fact]
    public void Disposing_a_single_showing_before_the_kit_answers_cancels_it_and_removes_its_listener()
    {
        var kit = new FakeKitVideo();
        var single = new PalvoSingleVideoAdvertising(kit, () => DateTime.Now);
        var show = single.Show();
        Assert.Same(single, kit.showListener);
        // Here the task itself is cancelled, unlike a refused showing, whose task succeeds and
        // carries the Canceled status.
        single.Dispose();
        Assert.True(show.IsCanceled);
        Assert.Null(kit.showListener);
    }
}
