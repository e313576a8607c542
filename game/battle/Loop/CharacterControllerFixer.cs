namespace Brask.Game.Battle.Loop;

/// <summary>Corrects the contacts of a character's controller.</summary>
public class CharacterControllerFixer
{
    public bool botMode;
}
