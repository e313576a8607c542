/*
 * Narrows the meta model to what the shell's popups need, with one object serving as the model,
 * the own player and the player directory. It holds no state of its own: reads and nickname
 * changes go straight to the meta model, whose change signal is passed on.
 */
using Brask.Game.Meta.Model;
using Brask.Game.Ui.Shell;
using Brask.Rules.Player;
using R3;

namespace Brask.Game.Meta.Scope;

/// <summary>The meta model as the shell's popups read it.</summary>
public sealed class ShellMetaModel : IShellMetaModel, IShellPlayer, IShellPlayers
{
    private readonly IMetaModel _meta;

    public ShellMetaModel(IMetaModel meta) => _meta = meta;

    public Observable<Unit> changed => _meta.changed;
    /// <summary>
    /// The same instance answers for both player and players, so neither needs a separate lifetime.
    /// </summary>
    public IShellPlayer player => this;
    public IShellPlayers players => this;
    public string id => _meta.player.id;
    public string nickname => _meta.player.nickname ?? "";
    public int nicknameChangesRemaining => _meta.player.nicknameChangesRemaining;
    public int totalNicknameChangeCount => _meta.player.totalNicknameChangeCount;

    public NicknameChangeError CheckNicknameChange(string newName) => _meta.player.CheckNicknameChange(newName);

    public Task<NicknameChangeError> ChangeNicknameTask(string newName) => _meta.player.ChangeNicknameTask(newName);

    public bool IsSelf(string playerId) => _meta.players.IsSelf(playerId);

    public Task<PlayerProfile?> LoadProfile(string playerId) => _meta.players.LoadProfile(playerId);

    public PlayerProfile GetSelfProfile() => _meta.players.GetSelfProfile();
}
