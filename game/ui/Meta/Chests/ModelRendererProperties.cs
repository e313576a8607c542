using System.Numerics;
using Platform.Engine;
using Color = Platform.Engine.Rendering.Color;

namespace Brask.Game.Ui.Meta.Chests;

/// <summary>How a model is filmed for the menu: the picture's size, the camera's and the model's poses, the light's turn.</summary>
public sealed class ModelRendererProperties
{
    public int width = 512;
    public int height = 512;

    /// <summary>Degrees; 0 or less is taken as 60.</summary>
    public float fovCamera = 60;
    public string layerName = ModelUICollection.LayerName;
    public Quaternion orientationCamera = Quaternion.Identity;
    public Quaternion orientationModel = Quaternion.Identity;
    public Color colorBgCamera = new(0, 0, 0, 0);
    public Vector3 positionCamera = Vector3.Zero;
    public Vector3 positionModel = Vector3.Zero;
    public Vector3 scaleModel = Vector3.One;
    public SceneObject? subModel;
    public Vector3 positionSubModel = Vector3.Zero;
    public Vector3 scaleSubModel = Vector3.One;
    public Quaternion orientationSubModel = Quaternion.Identity;
    public Quaternion orientationLight = Quaternion.Identity;
}
