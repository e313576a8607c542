/*
 * Checks the view models of the shell's popups and the openers that put them on the root. Most
 * view models are built directly over a SampleShellMeta, whose server delegate decides the answer
 * to a name change and whose sent list shows what was asked of it. Openers run either on a
 * ShellRig, whose main thread has to be pumped, or on a RecordingRoot, where the test itself ends
 * the dialog's task. Time-outs and failures are driven through a manual clock and a
 * RaisingContext, so no test waits on real time for them.
 */
using Brask.Game.Debug.UiScenes;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Shell;
using Brask.Rules.Player;
using Brask.Game.Tests.App.Fakes;
using R3;

namespace Brask.Game.Tests.Ui.Shell;

public class ShellPopupsTests
{
    /// <summary>
    /// The first text names the version twice, so replacing just the first placeholder would show
    /// up; the Android text has no engine version.
    /// </summary>
    private static readonly SampleLocalization Texts = new SampleLocalization()
        .Add("en", "LID_LICENCE_CONTENT_IOS", "Brask {version} on {engineVersion}; again {version}")
        .Add("en", "LID_LICENCE_CONTENT_ANDROID", "Android {version}");

    [Fact]
    public void A_first_name_change_proposes_a_number_and_a_later_one_starts_from_the_current_name()
    {
        // Fifty fixed seeds sample the range repeatably. int.Parse also fails the test if a
        // proposal is anything but a number, and the bounds allow five or six digits.
        for (var seed = 0; seed < 50; seed++)
        {
            var popup = new ChangeNamePopupViewModel(ShellSampleMetaModel.Create(new SampleShellMeta("Old")), null, null, new Random(seed));
            var proposed = int.Parse(popup.newName.Value);
            Assert.InRange(proposed, 10000, 999998);
            Assert.False(popup.hasChangedNameBefore);
        }
        // One earlier change is enough to switch from a random number to the current name.
        var again = new ChangeNamePopupViewModel(ShellSampleMetaModel.Create(new SampleShellMeta("Old", totalNicknameChangeCount: 1)), null, null);
        Assert.Equal("Old", again.newName.Value);
        Assert.True(again.hasChangedNameBefore);
    }

    /// <summary>
    /// Each name breaks one rule: Old is the current name, A is one character, the letters A to P
    /// are sixteen characters where the next test sends fifteen, and the last is blank.
    /// </summary>
    [Theory]
    [InlineData("Old", NicknameChangeError.TheSame)]
    [InlineData("A", NicknameChangeError.TooShort)]
    [InlineData("ABCDEFGHIJKLMNOP", NicknameChangeError.TooLong)]
    [InlineData("   ", NicknameChangeError.Whitespaces)]
    public void A_name_the_client_rules_refuse_is_not_sent_and_the_popup_stays_open(string name, NicknameChangeError error)
    {
        var meta = new SampleShellMeta("Old", totalNicknameChangeCount: 1);
        var popup = new ChangeNamePopupViewModel(ShellSampleMetaModel.Create(meta), null, null);
        var closes = 0;
        popup.close.AsObservable().Subscribe(_ => closes++);
        popup.newName.Value = name;
        popup.apply.Execute(Unit.Default);
        Assert.Empty(meta.sent);
        Assert.Equal(error, popup.lastError);
        Assert.Equal(0, closes);
        // Apply stays usable, so the player can correct the name and try again.
        Assert.True(popup.apply.CanExecute.CurrentValue);
    }

    [Fact]
    public void While_the_server_answers_the_buttons_are_off_and_an_accepted_name_closes_the_popup()
    {
        var meta = new SampleShellMeta("Old", totalNicknameChangeCount: 1);
        // The request stays open until the test sets the result, which lets the popup be examined
        // in between.
        var answer = new TaskCompletionSource<NicknameChangeError>();
        meta.server = _ => answer.Task;
        var popup = new ChangeNamePopupViewModel(ShellSampleMetaModel.Create(meta), null, null);
        var closes = 0;
        popup.close.AsObservable().Subscribe(_ => closes++);
        popup.newName.Value = "ExactlyFifteen1";
        popup.apply.Execute(Unit.Default);
        Assert.Equal(new[] { "ExactlyFifteen1" }, meta.sent);
        // Both buttons refuse while the request is out. The second apply returns false and sends
        // nothing, so a double click cannot ask twice.
        Assert.False(popup.apply.Execute(Unit.Default));
        Assert.False(popup.discard.Execute(Unit.Default));
        Assert.Single(meta.sent);

        // The checks below follow without a wait, so the popup has to go on inside SetResult. A
        // source that runs its continuations asynchronously would turn them into a race.
        answer.SetResult(NicknameChangeError.None);
        Assert.True(popup.nameChanged);
        Assert.Equal(1, closes);
        Assert.Equal("ExactlyFifteen1", meta.nickname);
    }

    // A refusal gives the buttons back; a failed request goes on to the unhandled-failure path and leaves them off.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_refused_request_gives_the_buttons_back_and_a_failed_one_is_raised_with_them_off(bool fails)
    {
        var meta = new SampleShellMeta("Old", totalNicknameChangeCount: 1);
        var failure = new TimeoutException("no answer");
        // Both answers are tasks that have already ended, so awaiting them does not yield and the
        // outcome is there when Execute returns.
        meta.server = _ => fails ? Task.FromException<NicknameChangeError>(failure) : Task.FromResult(NicknameChangeError.ProhibitedWords);
        var popup = new ChangeNamePopupViewModel(ShellSampleMetaModel.Create(meta), null, null);
        var context = new RaisingContext();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(context);
        try
        {
            popup.newName.Value = "Rude";
            popup.apply.Execute(Unit.Default);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
        Assert.False(popup.nameChanged);
        Assert.Equal(!fails, popup.apply.CanExecute.CurrentValue);
        Assert.Equal(!fails, popup.discard.CanExecute.CurrentValue);
        // A failed request leaves lastError at None: it is not reported as a refusal of the name.
        Assert.Equal(fails ? NicknameChangeError.None : NicknameChangeError.ProhibitedWords, popup.lastError);
        // The raised list must hold the very exception the server gave, once, or nothing at all
        // after a refusal.
        Assert.Equal(fails ? new Exception[] { failure } : Array.Empty<Exception>(), context.Raised);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_name_change_opener_yields_whether_the_server_accepted(bool accepted)
    {
        var rig = new ShellRig();
        var meta = new SampleShellMeta("Old", totalNicknameChangeCount: 1);
        meta.server = _ => Task.FromResult(accepted ? NicknameChangeError.None : NicknameChangeError.ProhibitedWords);
        var open = PopupOpeners.ChangeName(rig.Root, ShellSampleMetaModel.Create(meta), _ => { }, Texts);
        Task<bool>? task = null;
        // The opener's task is kept rather than awaited, because it ends only after the popup has
        // been answered and closed below.
        rig.Host.OnMain(() => task = open(CancellationToken.None));
        var popup = Assert.IsType<ChangeNamePopupViewModel>(Assert.Single(rig.Root.dialogs).dialog);
        Assert.True(rig.Root.dialogs[0].isBackgroundBlured);
        rig.Host.OnMain(() =>
        {
            popup.newName.Value = "New";
            popup.apply.Execute(Unit.Default);
            // A refused name leaves the popup open, so discard has to close it; an accepted one
            // has closed it already.
            if (!accepted) popup.discard.Execute(Unit.Default);
            // This signal tells the root that closing has finished. Without it the dialog would
            // stay for the root's close time-out, on a clock this test does not advance.
            popup.closed.OnNext(Unit.Default);
        });
        rig.PumpUntil(() => task!.IsCompleted);
        Assert.True(task!.IsCompletedSuccessfully);
        Assert.Equal(accepted, await task);
        Assert.True(popup.IsDisposed);
    }

    [Fact]
    public void The_licence_text_carries_both_versions()
    {
        var text = "";
        // Without isAndroid the iOS content is used.
        new LicensePopupViewModel(Texts).content.Subscribe(t => text = t);
        Assert.Equal($"Brask {ShellVersions.application} on {ShellVersions.engine}; again {ShellVersions.application}", text);
        new LicensePopupViewModel(Texts, isAndroid: true).content.Subscribe(t => text = t);
        Assert.Equal("Android " + ShellVersions.application, text);
    }

    /// <summary>
    /// The full order is 0, 2, 3, 1, 0. In the third row the tap on 1 after 0, 2 breaks the
    /// attempt, 3 and 1 start nothing, and the closing 0 merely begins a new attempt, so nothing
    /// opens. The fifth row lacks the first 0 and also ends with just a begun attempt.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 2, 3, 1, 0 }, 1)]
    [InlineData(new[] { 0, 2, 3, 1, 0, 0, 2, 3, 1, 0 }, 2)]
    [InlineData(new[] { 0, 2, 1, 3, 1, 0 }, 0)]
    // A wrong tap that is the first area starts a new attempt.
    [InlineData(new[] { 0, 2, 0, 2, 3, 1, 0 }, 1)]
    [InlineData(new[] { 2, 3, 1, 0 }, 0)]
    public void The_secret_taps_open_the_hidden_page_once_per_full_sequence(int[] taps, int opened)
    {
        var count = 0;
        var about = new AboutPopupViewModel(_ => { count++; return Task.CompletedTask; });
        foreach (var tap in taps)
            about.SecretTap(tap);
        Assert.Equal(opened, count);
        // The flag is down again after the taps whether or not the page was opened.
        Assert.False(about.activeSecret.Value);
    }

    /// <summary>
    /// These labels select the arms of the switch below. A label without an arm of its own falls
    /// into the last one and tests another player's info, so a new popup needs both a label and an
    /// arm.
    /// </summary>
    public static TheoryData<string> InformationPopups => new() { "about", "credits", "licence", "news", "own player info", "other player info" };

    [Theory]
    [MemberData(nameof(InformationPopups))]
    public void An_information_popup_returns_at_once_drops_its_dialogs_failure_and_is_still_disposed(string popup)
    {
        // This root records each dialog with its completion source, so the test decides when and
        // how the dialog ends.
        var root = new Brask.Game.Tests.Ui.Meta.Screens.RecordingRoot();
        var meta = new SampleShellMeta("Me");
        var metaModel = ShellSampleMetaModel.Create(meta);
        var opened = popup switch
        {
            "about" => PopupOpeners.About(root, null)(CancellationToken.None),
            "credits" => PopupOpeners.Credits(root)(CancellationToken.None),
            "licence" => PopupOpeners.License(root, new NullLocalization())(CancellationToken.None),
            "news" => PopupOpeners.News(root)(CancellationToken.None),
            "own player info" => PopupOpeners.PlayerInfo(root, metaModel, PopupOpeners.ProfileFactory(metaModel))(meta.id, null, CancellationToken.None),
            _ => PopupOpeners.PlayerInfo(root, metaModel, PopupOpeners.ProfileFactory(metaModel))("p-0002", null, CancellationToken.None),
        };
        // The caller's task is complete while the dialog is still open, so nobody is left waiting
        // to receive the dialog's failure.
        Assert.True(opened.IsCompletedSuccessfully);
        var (dialog, done) = Assert.Single(root.shown);
        var model = Assert.IsAssignableFrom<Brask.Ivra.WithCompositeDisposable>(dialog);
        Assert.False(model.IsDisposed);
        // Faulting the dialog after the opener has returned must neither throw here nor skip the
        // disposal, which the next line expects without any wait.
        done.SetException(new InvalidOperationException("the root window broke"));
        Assert.True(model.IsDisposed);
    }

    [Fact]
    public void The_secret_taps_open_the_information_page_in_the_players_build_too()
    {
        // The page names no id of the device or kits, so a player's build keeps it for support.
        var rig = new ShellRig();
        var count = 0;
        rig.Host.OnMain(() => PopupOpeners.About(rig.Root, _ => { count++; return Task.CompletedTask; })(CancellationToken.None));
        var about = Assert.IsType<AboutPopupViewModel>(Assert.Single(rig.Root.dialogs).dialog);
        // Taking the order from the view model keeps this test in step with it; the rows of the
        // tap test above spell it out instead.
        foreach (var tap in AboutPopupViewModel.SecretSequence)
            about.SecretTap(tap);
        Assert.Equal(1, count);
    }

    /// <summary>
    /// The delay runs on the manual clock, so the edge is exact: nothing at 149 ms, one signal at
    /// 150 ms.
    /// </summary>
    [Fact]
    public void Self_closing_popups_signal_closed_after_0_15_s()
    {
        var time = new ManualTimeProvider();
        var about = new AboutPopupViewModel(null, time);
        var closed = 0;
        about.closed.Subscribe(_ => closed++);
        about.close.Execute(Unit.Default);
        time.Advance(TimeSpan.FromMilliseconds(149));
        Assert.Equal(0, closed);
        time.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Equal(1, closed);
    }

    [Fact]
    public void The_own_id_opens_the_information_dialog_and_another_the_profile_that_loads()
    {
        var rig = new ShellRig();
        var meta = new SampleShellMeta("Me");
        var model = ShellSampleMetaModel.Create(meta);
        var open = PopupOpeners.PlayerInfo(rig.Root, model, PopupOpeners.ProfileFactory(model));
        // The id decides the dialog: the player's own id gives the information dialog, p-0002 a
        // profile that has to be loaded.
        rig.Host.OnMain(() => open(meta.id, null, CancellationToken.None));
        rig.Host.OnMain(() => open("p-0002", null, CancellationToken.None));
        Assert.IsType<PlayerInfoDialogViewModel>(rig.Root.dialogs[0].dialog);
        var profile = Assert.IsType<PlayerProfileDialogViewModel>(rig.Root.dialogs[1].dialog).profile;
        Assert.False(profile.isSelf);
        var names = new List<string>();
        var loaded = new List<bool>();
        profile.nickname.Subscribe(names.Add);
        profile.isLoaded.Subscribe(loaded.Add);
        // Another player's name is not known on subscription; it comes with the loaded profile,
        // hence the pump. isLoaded gives false at once and true after the load.
        rig.PumpUntil(() => names.Count > 0);
        Assert.Equal(new[] { "Other Player" }, names);
        Assert.Equal(new[] { false, true }, loaded);
    }

    [Fact]
    public void The_own_profile_shows_the_local_name_first()
    {
        var meta = new SampleShellMeta("Me");
        var profile = new PlayerProfileViewModel(meta.id, ShellSampleMetaModel.Create(meta));
        var names = new List<string>();
        var loaded = new List<bool>();
        profile.isLoaded.Subscribe(loaded.Add);
        profile.nickname.Subscribe(names.Add);
        Assert.True(profile.isSelf);
        // No pump comes before these checks: for the player's own id the name and the loaded state
        // are there on subscription, unlike the other player's false and then true.
        Assert.Equal("Me", names[0]);
        Assert.True(loaded[0]);
        Assert.False(profile.isSelected.Value);
    }

    /// <summary>A server whose profile load fails, or answers no profile.</summary>
    private sealed class BrokenProfileMeta(SampleShellMeta sample, bool throws) : IShellMetaModel, IShellPlayers
    {
        public Observable<Unit> changed => sample.changed;
        public IShellPlayer player => sample;
        /// <summary>
        /// Returning this instead of the sample's own players is what leads a profile lookup to the
        /// broken LoadProfile below; the rest is handed to the sample.
        /// </summary>
        public IShellPlayers players => this;
        public bool IsSelf(string playerId) => sample.IsSelf(playerId);
        public Task<PlayerProfile?> LoadProfile(string playerId) =>
            throws ? Task.FromException<PlayerProfile?>(new InvalidOperationException("no server")) : Task.FromResult<PlayerProfile?>(null);
        public PlayerProfile GetSelfProfile() => sample.GetSelfProfile();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_profile_load_that_fails_or_answers_none_reaches_the_bound_streams_as_a_failure(bool throws)
    {
        var meta = ShellSampleMetaModel.Create(new BrokenProfileMeta(new SampleShellMeta("Me"), throws));
        var profile = new PlayerProfileViewModel("p-unknown", meta);
        var names = new List<string>();
        var errors = new List<Exception>();
        // R3 can report an error without ending the stream, or end it with a failed result. Both
        // ways are collected in one list, and Assert.Single then demands that the failure arrives
        // exactly once.
        profile.nickname.Subscribe(names.Add, errors.Add, r => { if (r.IsFailure) errors.Add(r.Exception); });
        Assert.Empty(names);
        // A thrown failure arrives as the fake made it, while an answer of no profile surfaces as
        // a NullReferenceException.
        Assert.IsType(throws ? typeof(InvalidOperationException) : typeof(NullReferenceException), Assert.Single(errors));
    }
}
