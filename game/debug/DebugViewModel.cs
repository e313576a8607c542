using Brask.Game.App.Prefs;

namespace Brask.Game.Debug;

/// <summary>
/// The debug display toggle that the main menu puts into the root window's debug slot. The debug tools bring its
/// view and switches; until they land it holds the per-player settings it will read and shows nothing. The menu
/// hands the slot the same object at every entry and the slot disposes the one it held, so disposing leaves it usable.
/// </summary>
public sealed class DebugViewModel : IDisposable
{
    public DebugViewModel(LocalClientPersistentSettings settings) => this.settings = settings;

    public LocalClientPersistentSettings settings { get; }

    public void Dispose()
    {
    }
}
