/*
 * Holds a sample player in memory and exposes it both through the shell's interfaces and, by way
 * of dispatch proxies, through the larger meta model interfaces. A name change passes the local
 * check, then the optional server delegate, and only then alters the state and signals the change
 * stream. The proxies hold no state of their own: their delegates call back into the shell object
 * on each access, so they show a new nickname at once.
 */
using Brask.Game.Ui.Shell;
using Brask.Rules.Player;
using R3;

namespace Brask.Game.Debug.UiScenes;

/// <summary>A sample player for the shell's scenes: the client rules' name check and a server that answers at once.</summary>
public sealed class SampleShellMeta : IShellMetaModel, IShellPlayer, IShellPlayers
{
    /// <summary>
    /// Replays the last signal, so a subscriber that arrives after construction still gets one
    /// immediately.
    /// </summary>
    private readonly ReplaySubject<Unit> _changed = new(1);

    public SampleShellMeta(string nickname = "Sample Player", int totalNicknameChangeCount = 0, int nicknameChangesRemaining = 1)
    {
        this.nickname = nickname;
        this.totalNicknameChangeCount = totalNicknameChangeCount;
        this.nicknameChangesRemaining = nicknameChangesRemaining;
        _changed.OnNext(Unit.Default);
    }

    public Observable<Unit> changed => _changed;
    public IShellPlayer player => this;
    public IShellPlayers players => this;
    public string id => "p-0001";
    public string nickname { get; private set; }
    public int nicknameChangesRemaining { get; private set; }
    public int totalNicknameChangeCount { get; private set; }
    public string restrictedChars { get; set; } = "<>{}";

    /// <summary>What the server answers next; null applies the change.</summary>
    public Func<string, Task<NicknameChangeError>>? server { get; set; }

    /// <summary>The names sent to the server, in order.</summary>
    public List<string> sent { get; } = new();

    /// <summary>
    /// The first failing test decides the answer. With no changes left, even the current name gives
    /// AlreadyChanged rather than TheSame. Length is measured before trimming, so a name of blanks
    /// gets the Whitespaces answer only when its length is allowed.
    /// </summary>
    public NicknameChangeError CheckNicknameChange(string newName)
    {
        if (nicknameChangesRemaining < 1) return NicknameChangeError.AlreadyChanged;
        if (string.Equals(newName, nickname, StringComparison.Ordinal)) return NicknameChangeError.TheSame;
        if (newName.Length < PlayerRules.NICKNAME_LENGTH_MIN) return NicknameChangeError.TooShort;
        if (newName.Length > PlayerRules.NICKNAME_LENGTH_MAX) return NicknameChangeError.TooLong;
        if (newName.Trim().Length == 0) return NicknameChangeError.Whitespaces;
        if (newName.IndexOfAny(restrictedChars.ToCharArray()) >= 0) return NicknameChangeError.ProhibitedSymbols;
        return NicknameChangeError.None;
    }

    public async Task<NicknameChangeError> ChangeNicknameTask(string newName)
    {
        var check = CheckNicknameChange(newName);
        if (check != NicknameChangeError.None) return check;
        // Recorded before the answer is known, so names the server refuses are listed too, while
        // names stopped by the local check are not.
        sent.Add(newName);
        var answer = server != null ? await server(newName) : NicknameChangeError.None;
        if (answer != NicknameChangeError.None) return answer;
        nickname = newName;
        // The first change is free. With the defaults (count 0, remaining 1) the first change
        // leaves 1 remaining, the second leaves 0, and a third is stopped by the check as
        // AlreadyChanged.
        if (totalNicknameChangeCount > 0) nicknameChangesRemaining--;
        totalNicknameChangeCount++;
        _changed.OnNext(Unit.Default);
        return answer;
    }

    public bool IsSelf(string playerId) => playerId == id;

    /// <summary>Profiles of other players the sample server knows; the own one comes from the player.</summary>
    public Dictionary<string, string> others { get; } = new() { ["p-0002"] = "Other Player" };

    public Task<PlayerProfile?> LoadProfile(string playerId) =>
        Task.FromResult<PlayerProfile?>(new PlayerProfile { nickname = IsSelf(playerId) ? nickname : others.GetValueOrDefault(playerId, "?") });

    public PlayerProfile GetSelfProfile() => new() { nickname = nickname };
}

/// <summary>
/// The meta model over a shell sample and, when given, a game configuration: the change stream, the player's id,
/// name and name changes, the profiles, and the configuration; any other member fails naming itself.
/// </summary>
public class ShellSampleMetaModel : System.Reflection.DispatchProxy
{
    /// <summary>
    /// Keyed by the reflected method name, so a property needs its getter's name, such as
    /// get_player for player.
    /// </summary>
    private Dictionary<string, Func<object?[]?, object?>> _members = new();

    public static Brask.Game.Meta.Model.IMetaModel Create(IShellMetaModel shell, Portable.Reference.GameConfigRef? config = null)
    {
        var player = Proxy<Brask.Game.Meta.Model.IPlayerModel>(new()
        {
            ["get_id"] = _ => shell.player.id,
            ["get_nickname"] = _ => shell.player.nickname,
            ["get_nicknameChangesRemaining"] = _ => shell.player.nicknameChangesRemaining,
            ["get_totalNicknameChangeCount"] = _ => shell.player.totalNicknameChangeCount,
            ["get_isUpdatingMatchRecords"] = _ => false,
            ["HasMatchRecordsToUpdate"] = _ => false,
            ["CheckNicknameChange"] = a => shell.player.CheckNicknameChange((string)a![0]!),
            ["ChangeNicknameTask"] = a => shell.player.ChangeNicknameTask((string)a![0]!),
        });
        var players = Proxy<Brask.Game.Meta.Model.IPlayersModel>(new()
        {
            ["IsSelf"] = a => shell.players.IsSelf((string)a![0]!),
            ["LoadProfile"] = a => shell.players.LoadProfile((string)a![0]!),
            ["GetSelfProfile"] = _ => shell.players.GetSelfProfile(),
        });
        var members = new Dictionary<string, Func<object?[]?, object?>>
        {
            ["get_changed"] = _ => shell.changed,
            ["get_player"] = _ => player,
            ["get_players"] = _ => players,
        };
        // Without a configuration the key is left out, and reading configRef then throws like any
        // other missing member.
        if (config is not null) members["get_configRef"] = _ => config;
        return Proxy<Brask.Game.Meta.Model.IMetaModel>(members);
    }

    private static T Proxy<T>(Dictionary<string, Func<object?[]?, object?>> members) where T : class
    {
        // The created object is a generated subclass of this class that also implements T, which
        // is why it can be cast both ways. Its members are assigned afterwards because the proxy
        // is created through a parameterless constructor.
        var proxy = Create<T, ShellSampleMetaModel>();
        ((ShellSampleMetaModel)(object)proxy)._members = members;
        return proxy;
    }

    /// <summary>
    /// Matching is by name alone, so overloads of a method would share one delegate.
    /// </summary>
    protected override object? Invoke(System.Reflection.MethodInfo? targetMethod, object?[]? args) =>
        _members.TryGetValue(targetMethod!.Name, out var member)
            ? member(args)
            : throw new NotSupportedException("The sample meta model has no " + targetMethod.Name);
}
