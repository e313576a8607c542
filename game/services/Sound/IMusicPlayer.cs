using Brask.Game.Ui.Binding;

namespace Brask.Game.Services.Sound;

/// <summary>The music player: the binding framework's music face over the sound manager.</summary>
public interface IMusicPlayer : IUIMusic
{
}
