/*
 * Checks when the landing screen opens and closes the hub and when it shows level-up and region
 * fanfares. Create passes in openers that record their calls, so a test prepares the fake meta
 * model, creates the screen, which runs the first check at once, and then triggers more through
 * the run flag or _meta.Changed.
 */
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Meta.Landing;
using Brask.Game.Ui.Shell;
using Brask.Reference;
using Common;
using Portable.Reference;
using R3;

namespace Brask.Game.Tests.Ui.Meta;

public sealed class LandingScreenViewModelTests
{
    private readonly FakeLandingMetaModel _meta = new();
    private readonly ReactiveProperty<bool> _gameStarted = new(false);
    /// <summary>
    /// Keeps each hub's token, because cancelling it is how the screen closes the hub.
    /// </summary>
    private readonly List<(DialogsStack Stack, CancellationToken Token)> _hubs = new();
    private readonly List<(int From, int To)> _levelUps = new();
    private readonly List<string> _regionFanfares = new();
    /// <summary>
    /// Read on each call, so a test can make the opener fail and then recover.
    /// </summary>
    private bool _regionOpenerFails;

    private LandingScreenViewModel Create() => new(
        (stack, token) => { _hubs.Add((stack, token)); return Task.CompletedTask; },
        new FakeStarter(_gameStarted), _meta.Meta(),
        (_, _, _, _) => Task.CompletedTask,
        (from, to, _) => { _levelUps.Add((from, to)); return Task.CompletedTask; },
        new Brask.Game.Tests.Meta.Model.RecordingAnalytics(),
        (region, _) =>
        {
            if (_regionOpenerFails) throw new InvalidOperationException("opener failed");
            _regionFanfares.Add(region.id.ToString()!);
            return Task.CompletedTask;
        });

    private static RegionRef Region(string id, int order, bool noFanfare = false) =>
        new() { id = new EntityRefId(id), orderN = order, isNoFanfare = noFanfare };

    [Fact]
    public void The_hub_opens_in_the_common_layer_closes_at_a_run_start_and_closes_on_dispose()
    {
        var landing = Create();
        var (stack, token) = Assert.Single(_hubs);
        Assert.Equal(DialogsStack.common, stack);
        Assert.False(token.IsCancellationRequested);
        _gameStarted.Value = true;
        Assert.True(token.IsCancellationRequested);
        // The end of the run opens a second hub with its own token, which disposing the screen
        // then cancels.
        _gameStarted.Value = false;
        Assert.Equal(2, _hubs.Count);
        landing.Dispose();
        Assert.True(_hubs[1].Token.IsCancellationRequested);
    }

    /// <summary>
    /// Going from 3 to 5 gives one fanfare (3, 5), not one per level. A recorded level above the
    /// current one, 6 against 5, is left as it is.
    /// </summary>
    [Theory]
    [InlineData(3, 5, true)]
    [InlineData(5, 5, false)]
    [InlineData(6, 5, false)]
    public void Levels_gained_show_one_fanfare_and_advance_the_fanfare_level(int last, int current, bool shown)
    {
        _meta.lastFanfareLevel = last;
        _meta.currentLevel = current;
        using var landing = Create();
        if (shown)
        {
            Assert.Equal((last, current), Assert.Single(_levelUps));
            Assert.Equal(current, _meta.lastFanfareLevel);
        }
        else
        {
            Assert.Empty(_levelUps);
            Assert.Equal(last, _meta.lastFanfareLevel);
        }
    }

    /// <summary>
    /// The list is shuffled to show that orderN decides. A was shown and B wants no fanfare, so C
    /// comes first and D waits for the next check.
    /// </summary>
    [Fact]
    public void One_region_fanfare_per_check_skipping_shown_and_no_fanfare_regions()
    {
        RegionRef a = Region("A", 1), b = Region("B", 2, noFanfare: true), c = Region("C", 3), d = Region("D", 4);
        _meta.regions = new() { d, b, a, c };
        _meta.shown.Add(a);
        _meta.unlocked.UnionWith(new[] { a, b, c, d });
        using var landing = Create();
        Assert.Equal(new[] { "C" }, _regionFanfares);
        _meta.Changed();
        Assert.Equal(new[] { "C", "D" }, _regionFanfares);
    }

    [Fact]
    public void A_region_check_that_fails_leaves_its_flag_set_so_later_changes_start_no_region_check()
    {
        RegionRef a = Region("A", 1), b = Region("B", 2);
        _meta.regions = new() { a, b };
        using var landing = Create();
        Assert.Empty(_regionFanfares);
        _meta.unlocked.Add(a);
        _regionOpenerFails = true;
        // Record.Exception catches the failure if it escapes, so the test can go on to the next
        // change.
        Record.Exception(_meta.Changed);
        _regionOpenerFails = false;
        _meta.Changed();
        Assert.Empty(_regionFanfares);
    }

    /// <summary>
    /// The check stops at A, the first region still due, although C is unlocked.
    /// </summary>
    [Fact]
    public void A_locked_region_still_due_holds_back_later_fanfares()
    {
        RegionRef a = Region("A", 1), c = Region("C", 2);
        _meta.regions = new() { a, c };
        _meta.unlocked.Add(c);
        using var landing = Create();
        Assert.Empty(_regionFanfares);
    }
}
