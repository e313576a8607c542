namespace Brask.Game.Tests.Window;

/// <summary>
/// Tests that build the game's command line one at a time: its options are shared objects, and each command set up
/// marks which of them its help lists.
/// </summary>
[CollectionDefinition(Name)]
public sealed class HostOptionsCollection
{
    public const string Name = "Host options";
}
