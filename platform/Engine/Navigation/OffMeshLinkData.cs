using System.Numerics;

namespace Platform.Engine.Navigation;

/// <summary>The link an agent stands on or crosses, with its two ends on the mesh.</summary>
public readonly record struct OffMeshLinkData(OffMeshLink? Link, Vector3 StartPos, Vector3 EndPos, bool Valid, bool Activated);
