using Brask.Reference;
using Brask.Game.Services;
using Brask.Game.Ui;

namespace Brask.Game.Battle.Loop;

/// <summary>The options of one region run, as a room takes them.</summary>
public class GameplayOptions
{
    public IReference? reference;
    public ISoundManager? soundManager;
    public IPersistentSettings? persistentSettings;
    public bool isTpPlayer;
}
