using Brask.Game.App.Root;
using Brask.Game.Meta.Model;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Root;
using Brask.Ivra;
using Brask.Rules.Player;
using Brask.Threading;
using Platform.Engine;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Ui.Shell;

/// <summary>Opens the hidden build-information page.</summary>
public delegate Task ShowSecretDialog(CancellationToken token);

public delegate Task ShowNewsPopupViewModel(CancellationToken token);

public delegate Task ShowPlayerInfoDialog(string playerId, string? raceIdToScrollTo, CancellationToken token);

public delegate PlayerProfileViewModel PlayerProfileViewModelFactory(string playerId);

/// <summary>A popup of the common layer whose view reports closed when its closing has finished.</summary>
public abstract class PopupViewModelBase : WithCompositeDisposable, IRootDialogViewModel
{
    private readonly GatedCommand<Unit> _close = new();

    protected PopupViewModelBase()
    {
        Add(_close);
        Add(closed);
    }

    public DialogsStack dialogsStack => DialogsStack.common;

    public IReactiveCommand<Unit> close => _close;

    public Subject<Unit> closed { get; } = new();
}

/// <summary>A popup that signals closed itself, 0.15 s after each close.</summary>
public abstract class SelfClosingPopupViewModel : PopupViewModelBase
{
    public static readonly TimeSpan ClosedDelay = TimeSpan.FromSeconds(0.15);

    protected SelfClosingPopupViewModel(TimeProvider? time = null)
    {
        var provider = time ?? ObservableSystem.DefaultTimeProvider;
        Add(close.AsObservable()
            .SelectMany(_ => Observable.Timer(ClosedDelay, provider))
            .Subscribe(_ =>
            {
                if (!IsDisposed)
                    closed.OnNext(Unit.Default);
            }));
    }
}

public sealed class NewsPopupViewModel : PopupViewModelBase;

/// <summary>The credits live in the view's template.</summary>
public sealed class CreditsPopupViewModel : PopupViewModelBase;

/// <summary>The own player's information: an empty dialog that only closes.</summary>
public sealed class PlayerInfoDialogViewModel : PopupViewModelBase
{
    private readonly object? _contents = null;

    public PlayerInfoDialogViewModel(string playerId)
    {
    }

    public object? contents => _contents;
}

/// <summary>The application's and the engine's version texts.</summary>
public static class ShellVersions
{
    public static string application => MetaRootRows.ApplicationVersion;

    public static string engine => typeof(World).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
}

/// <summary>The licence text of the platform with the versions filled in.</summary>
public sealed class LicensePopupViewModel : SelfClosingPopupViewModel
{
    public static readonly LocalizedStringId LID_LICENCE_CONTENT_ANDROID = new("LID_LICENCE_CONTENT_ANDROID", "");
    public static readonly LocalizedStringId LID_LICENCE_CONTENT_IOS = new("LID_LICENCE_CONTENT_IOS", "");
    public const string VersionKey = "version";
    /// <summary>The licence texts write the engine's version as this key in braces.</summary>
    public const string EngineVersionKey = "engineVersion";

    public LicensePopupViewModel(ILocalization localization, bool isAndroid = false, TimeProvider? time = null) : base(time)
    {
        var text = localization.GetStringSafe(isAndroid ? LID_LICENCE_CONTENT_ANDROID : LID_LICENCE_CONTENT_IOS);
        text = Brask.Game.Graphics.Effects.StringReplacementExtensions.Template(text,
            new Dictionary<string, string> { [VersionKey] = ShellVersions.application, [EngineVersionKey] = ShellVersions.engine });
        content = Observable.Return(text);
    }

    public Observable<string> content { get; }
}

/// <summary>The About popup; a fixed sequence of taps on its four corners opens the hidden page.</summary>
public sealed class AboutPopupViewModel : SelfClosingPopupViewModel
{
    public const int LU = 0, LD = 1, RU = 2, RD = 3;

    /// <summary>The stored secret: upper left, upper right, lower right, lower left, upper left.</summary>
    public static readonly int[] SecretSequence = { LU, RU, RD, LD, LU };

    private readonly ShowSecretDialog? _showSecretDialog;
    private int _secretIndex;

    public AboutPopupViewModel(ShowSecretDialog? showSecretDialog, TimeProvider? time = null) : base(time)
    {
        _showSecretDialog = showSecretDialog;
        version = ShellVersions.application;
        engineVersion = ShellVersions.engine;
        activeSecret = new ReactiveProperty<bool>(false);
        Add(activeSecret);
        secretLU = Area(LU);
        secretLD = Area(LD);
        secretRU = Area(RU);
        secretRD = Area(RD);
    }

    public string version { get; }

    public string engineVersion { get; }

    public ReactiveProperty<bool> activeSecret { get; }

    public IReactiveCommand<Unit> secretLU { get; }

    public IReactiveCommand<Unit> secretLD { get; }

    public IReactiveCommand<Unit> secretRU { get; }

    public IReactiveCommand<Unit> secretRD { get; }

    public void SecretTap(int area)
    {
        if (SecretSequence[_secretIndex] != area)
        {
            _secretIndex = 0;
            if (SecretSequence[0] != area)
                return;
        }
        _secretIndex++;
        if (_secretIndex < SecretSequence.Length)
            return;
        _secretIndex = 0;
        if (_showSecretDialog != null)
            _ = _showSecretDialog(CancellationToken.None);
    }

    private IReactiveCommand<Unit> Area(int area)
    {
        var command = new GatedCommand<Unit>();
        Add(command);
        Add(command.AsObservable().Subscribe(_ => SecretTap(area)));
        return command;
    }
}

/// <summary>The profile block of one player: the own name at once, then what the server answers.</summary>
public sealed class PlayerProfileViewModel : WithCompositeDisposable, ISelectable
{
    private readonly GatedCommand<Unit> _select = new();

    private bool _arrived;

    public PlayerProfileViewModel(string playerId, IMetaModel meta)
    {
        this.playerId = playerId;
        isSelf = meta.players.IsSelf(playerId);
        Add(_select);
        isSelected = new ReactiveProperty<bool>(false);
        Add(isSelected);
        var loaded = Observable.FromAsync(async _ => await meta.players.LoadProfile(playerId));
        var source = isSelf ? loaded.Prepend((PlayerProfile?)meta.players.GetSelfProfile()) : loaded;
        // No comparer: a profile equal to the one held still arrives.
        var profile = source.Do(_ => _arrived = true).ToReadOnlyReactiveProperty<PlayerProfile?>(null, null);
        Add(profile);
        // The value held before the first profile is no profile that arrived.
        var arrived = profile.Where(_ => _arrived);
        nickname = arrived.Select(p => p!.nickname ?? "");
        isLoaded = arrived.Select(_ => true).Prepend(isSelf);
    }

    public string playerId { get; }

    public bool isSelf { get; }

    public Observable<bool> isLoaded { get; }

    public Observable<string> nickname { get; }

    public IReactiveCommand<Unit> select => _select;

    public ReactiveProperty<bool> isSelected { get; }
}

public sealed class PlayerProfileDialogViewModel : PopupViewModelBase
{
    public PlayerProfileDialogViewModel(string playerId, PlayerProfileViewModelFactory profileFactory)
    {
        profile = profileFactory(playerId);
        Add(profile);
    }

    public PlayerProfileViewModel profile { get; }
}

/// <summary>The name change: a proposed or the current name, checked by the client rules, then sent to the server.</summary>
public sealed class ChangeNamePopupViewModel : PopupViewModelBase
{
    public const int MaxNameLength = 15;

    private readonly IMetaModel _meta;
    private readonly GatedCommand<Unit> _apply = new();
    private readonly GatedCommand<Unit> _discard = new();

    public ChangeNamePopupViewModel(IMetaModel meta, ShowLocalizedTextHint? showHint, ILocalization? localization, Random? random = null)
    {
        _meta = meta;
        Add(_apply);
        Add(_discard);
        var player = meta.player;
        hasChangedNameBefore = player.totalNicknameChangeCount > 0;
        newName = new ReactiveProperty<string>(player.totalNicknameChangeCount >= 1
            ? player.nickname ?? ""
            : (10000 + (random ?? Random.Shared).Next(989999)).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Add(newName);
        enterNewName = Observable.Return("");
        Add(_discard.AsObservable().Subscribe(_ => close.Execute(Unit.Default)));
        // A failed request goes on to the unhandled-failure path, where the error window takes over.
        Add(_apply.AsObservable().Subscribe(_ => Apply().RaiseFailureOnContext()));
    }

    public IReactiveCommand<Unit> apply => _apply;

    public IReactiveCommand<Unit> discard => _discard;

    public ReactiveProperty<string> newName { get; }

    public Observable<string> enterNewName { get; }

    public bool nameChanged { get; private set; }

    public bool hasChangedNameBefore { get; }

    /// <summary>The last refusal, by the client check or the server; None while nothing was refused.</summary>
    public NicknameChangeError lastError { get; private set; }

    private async Task Apply()
    {
        var name = newName.Value;
        var check = _meta.player.CheckNicknameChange(name);
        if (check != NicknameChangeError.None)
        {
            Report(check);
            return;
        }
        SetExecutable(false);
        var answer = await _meta.player.ChangeNicknameTask(name);
        SetExecutable(true);
        if (answer == NicknameChangeError.None)
        {
            nameChanged = true;
            close.Execute(Unit.Default);
        }
        else
        {
            Report(answer);
        }
    }

    private void SetExecutable(bool value)
    {
        if (IsDisposed)
            return;
        _apply.ChangeCanExecute(value);
        _discard.ChangeCanExecute(value);
    }

    private void Report(NicknameChangeError error)
    {
        lastError = error;
        EngineLog.Info("Nickname refused: " + error);
    }
}

/// <summary>The meta scope's popup openers: each shows its popup blurred and disposes it when the show has ended.</summary>
public static class PopupOpeners
{
    public static ShowAboutPopupDialog About(IRootViewModel root, ShowSecretDialog? showSecretDialog) =>
        token => Start(root, new AboutPopupViewModel(showSecretDialog), token);

    public static ShowCreditsPopupDialog Credits(IRootViewModel root) => token => Start(root, new CreditsPopupViewModel(), token);

    public static ShowLicensePopup License(IRootViewModel root, ILocalization localization, bool isAndroid = false) =>
        token => Start(root, new LicensePopupViewModel(localization, isAndroid), token);

    public static ShowNewsPopupViewModel News(IRootViewModel root) => token => Start(root, new NewsPopupViewModel(), token);

    public static ShowChangeNameAsync ChangeName(IRootViewModel root, IMetaModel meta, ShowLocalizedTextHint showHint,
        ILocalization localization) => async token =>
    {
        var popup = new ChangeNamePopupViewModel(meta, showHint, localization);
        try
        {
            await root.ShowDialog(popup, true, token);
            return popup.nameChanged;
        }
        finally
        {
            popup.Dispose();
        }
    };

    public static PlayerProfileViewModelFactory ProfileFactory(IMetaModel meta) => id => new PlayerProfileViewModel(id, meta);

    public static ShowPlayerInfoDialog PlayerInfo(IRootViewModel root, IMetaModel meta, PlayerProfileViewModelFactory profileFactory) =>
        (playerId, _, token) => meta.players.IsSelf(playerId)
            ? Start(root, new PlayerInfoDialogViewModel(playerId), token)
            : Start(root, new PlayerProfileDialogViewModel(playerId, profileFactory), token);

    /// <summary>Starts the popup and returns at once; the popup is disposed when its dialog has ended, however it ended.</summary>
    private static Task Start(IRootViewModel root, IRootDialogViewModel popup, CancellationToken token) =>
        Detach(async () =>
        {
            try
            {
                await root.ShowDialog(popup, true, token);
            }
            finally
            {
                (popup as IDisposable)?.Dispose();
            }
        });

    /// <summary>Runs a dialog's flow without a caller: the returned task is already complete, and the flow's failure is dropped.</summary>
    public static Task Detach(Func<Task> flow)
    {
        _ = Dropped(flow);
        return Task.CompletedTask;
    }

    private static async Task Dropped(Func<Task> flow)
    {
        try
        {
            await flow();
        }
        catch (Exception)
        {
            // Nobody waits for these popups, so there is no one to hand the failure to.
        }
    }
}
