namespace Brask.Game.Battle.Views.Behaviours;

/// <summary>Raises its state's enter, update and exit with a designer-set number.</summary>
public class SMBUniversal : TaggedStateBehaviour<int>
{
}
