using System.Numerics;

namespace Brask.Game.Battle.Views;

/// <summary>What the blob-shadow manager asks of a character: where its blob goes, how big, and how far it reaches.</summary>
public interface IShadowBlobCaster
{
    float GetShadowBlobMaxDistance();
    void GetShadowBlobPositionAndSize(out Vector3 position, out float size);
}
