using System.Numerics;

namespace Platform.Engine.Rendering;

/// <summary>
/// The device's immediate transform state: the view and projection that hand-built geometry is drawn with, and a
/// stack to save and restore them around a draw into another target. Main thread only.
/// </summary>
public static class GpuTransform
{
    private static readonly Stack<(Matrix4x4 View, Matrix4x4 Projection)> s_saved = new();

    public static Matrix4x4 View { get; set; } = Matrix4x4.Identity;
    public static Matrix4x4 Projection { get; set; } = Matrix4x4.Identity;

    /// <summary>How many saved states wait to be restored.</summary>
    public static int Depth => s_saved.Count;

    public static void PushMatrix() => s_saved.Push((View, Projection));

    public static void PopMatrix() => (View, Projection) = s_saved.Pop();

    /// <summary>A projection that maps (0, 0)-(1, 1) onto the target.</summary>
    public static void LoadOrtho() => Projection = Matrix4x4.CreateOrthographicOffCenter(0, 1, 0, 1, -1, 1);

    public static void LoadIdentity() => View = Matrix4x4.Identity;
}
