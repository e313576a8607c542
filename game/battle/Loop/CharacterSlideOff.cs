namespace Brask.Game.Battle.Loop;

/// <summary>Notes when the player stands on a slide-off collider or on a bot's head.</summary>
public class CharacterSlideOff
{
    public bool colliderHit;
    public bool onBotHead;
    
    public void ResetSlideOffCollider()
    {
        colliderHit = false;
        onBotHead = false;
    }
}
