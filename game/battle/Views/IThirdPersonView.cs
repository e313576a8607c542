using Brask.Game.Battle.Hud;
using Platform.Engine;

namespace Brask.Game.Battle.Views;

/// <summary>A bot's third-person view: told the bot's character id, gives its target segments.</summary>
public interface IThirdPersonView
{
    void SetCharacterId(uint characterId);
    TargetSegment[] GetTargetSegments();
    Transform chainLightningNode { get; }
}
