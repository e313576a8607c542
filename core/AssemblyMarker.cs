namespace Brask.Core;

/// <summary>Names this assembly for tests and reflection.</summary>
public sealed class AssemblyMarker
{
}
