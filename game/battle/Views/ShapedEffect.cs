namespace Brask.Game.Battle.Views;

/// <summary>A particle effect shaped to a skinned mesh.</summary>
public class ShapedEffect
{
    public void Setup(object skinnedMesh) => throw new NotImplementedException("ShapedEffect.Setup is not built yet.");
}
