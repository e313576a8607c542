using Brask.Game.Meta.Model;
using Brask.Game.Ui.Shell;
using R3;

namespace Brask.Game.Meta.Scope;

/// <summary>The meta model as the shell's popups read it.</summary>
public sealed class ShellMetaModel : IShellMetaModel, IShellPlayer
{
    private readonly IMetaModel _meta;

    public ShellMetaModel(IMetaModel meta) => _meta = meta;

    public Observable<Unit> changed => _meta.changed;
    public IShellPlayer player => this;
    public string id => _meta.player.id;
    public string nickname => _meta.player.nickname ?? "";
    public int nicknameChangesRemaining => _meta.player.nicknameChangesRemaining;
}
