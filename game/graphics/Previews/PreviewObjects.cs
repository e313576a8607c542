using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Previews;

/// <summary>What the preview scenes are built of.</summary>
public static class PreviewObjects
{
    /// <summary>A box of the size at the position, in a lit material of its own of the colour.</summary>
    public static SceneObject Box(string name, Vector3 position, Vector3 size, Color color)
    {
        var box = new SceneObject(name);
        box.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(size);
        box.AddComponent<MeshRenderer>().SharedMaterial = new Material(Material.DefaultShader, name) { Color = color };
        box.Transform.Position = position;
        return box;
    }
}
