using Brask.Reference;

namespace Portable.Reference.Gameplay;

/// <summary>Stand-in: a battle map, passed along by the run start.</summary>
public class MapRef : EntityRef
{
}

/// <summary>Stand-in: a battle scenario, named by the completed tutorial scenarios.</summary>
public class ScenarioRef : EntityRef
{
}
