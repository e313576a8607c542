/*
 * Lets a shell model pass as the full meta model. Create builds a runtime proxy around the shell;
 * Invoke answers three getters by name and throws for other calls. The player and players it
 * returns are wrappers that forward to the shell, except for the match record members, which throw
 * or report nothing to do.
 */
using System.Reflection;
using Brask.Game.Meta.Model;
using Brask.Rules.Player;
using Brask.Rules.State;

namespace Brask.Game.Ui.Shell;

/// <summary>
/// A shell model seen as the meta model, for the sample scenes that stand without a meta scope: the change stream,
/// the player's name and name changes and the profiles; any other member fails naming itself.
/// </summary>
public class ShellMetaModelAdapter : DispatchProxy
{
    private IShellMetaModel _shell = null!;
    private IPlayerModel _player = null!;
    private IPlayersModel _players = null!;

    public static IMetaModel Create(IShellMetaModel shell)
    {
        // DispatchProxy returns a generated subclass of this class that also implements
        // IMetaModel, hence the cast through object. It is constructed without arguments, so the
        // fields must be filled before the proxy is handed out.
        var meta = Create<IMetaModel, ShellMetaModelAdapter>();
        var adapter = (ShellMetaModelAdapter)(object)meta;
        adapter._shell = shell;
        // shell.player is read once here, while Players keeps the shell and reads shell.players on
        // each call.
        adapter._player = new Player(shell.player);
        adapter._players = new Players(shell);
        return meta;
    }

    /// <summary>
    /// Property reads arrive as accessor calls, so a property renamed in IMetaModel must be renamed
    /// in these strings too.
    /// </summary>
    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) => targetMethod!.Name switch
    {
        "get_changed" => _shell.changed,
        "get_player" => _player,
        "get_players" => _players,
        var name => throw new NotSupportedException("The shell model has no " + name),
    };

    private sealed class Player(IShellPlayer player) : IPlayerModel
    {
        public string id => player.id;
        public string? nickname => player.nickname;
        public int nicknameChangesRemaining => player.nicknameChangesRemaining;
        public int totalNicknameChangeCount => player.totalNicknameChangeCount;
        public bool isUpdatingMatchRecords => false;
        public bool AwaitMatchResultTimeHasExpired(string raceId) => throw Missing();
        public IReadOnlyList<PlayerMatchRecord> GetMatchRecords() => throw Missing();
        public PlayerMatchRecord GetMatchRecord(string raceId) => throw Missing();
        public bool HasMatchRecordsToUpdate() => false;
        public void UpdateMatchRecords() => throw Missing();
        public NicknameChangeError CheckNicknameChange(string newName) => player.CheckNicknameChange(newName);
        public Task<NicknameChangeError> ChangeNicknameTask(string newName) => player.ChangeNicknameTask(newName);

        /// <summary>
        /// The compiler fills in the caller's name, so GetMatchRecords reports "no
        /// GetMatchRecords".
        /// </summary>
        private static NotSupportedException Missing([System.Runtime.CompilerServices.CallerMemberName] string member = "") =>
            new("The shell model has no " + member);
    }

    private sealed class Players(IShellMetaModel shell) : IPlayersModel
    {
        public bool IsSelf(string playerId) => shell.players.IsSelf(playerId);
        public Task<PlayerProfile?> LoadProfile(string playerId) => shell.players.LoadProfile(playerId);
        public PlayerProfile GetSelfProfile() => shell.players.GetSelfProfile();
    }
}
