/*
 * Keeps a 16-vertex glow mesh and its material in step with a transform, a size and two colours.
 * OnEnable creates both and PrepareGlowMesh fills them; after that LateUpdate compares the wanted
 * colours with the last ones sent and rebuilds the quad when the transform's HasChanged flag is
 * up. The size and plane setters raise that same flag instead of rebuilding, so several changes in
 * a frame cost one rebuild. OnDisable destroys the object and material and nulls the fields, which
 * LateUpdate and UpdateGlowMeshTransformAndQuad take as a sign to do nothing.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Effects;

/// <summary>A volumetric glow with its own mesh and material, its colours in material values: for glows that move or change colour.</summary>
public sealed class DynamicVolumetricGlow : Behaviour
{
    public const string InnerColorName = "_InnerColor";
    public const string OuterColorName = "_OuterColor";
    public const string DynamicColorsKeyword = "DYNAMIC_COLORS_ON";

    /// <summary>
    /// A fixed mask, green for inner vertices and red for outer ones, shared by all instances. The
    /// wanted colours go to the material, so changing them leaves the mesh alone.
    /// </summary>
    public static readonly Color[] GLOW_MESH_COLORS = Enumerable.Range(0, 16)
        .Select(i => VolumetricGlowMesh.IsInner(i) ? new Color(0, 1, 0, 1) : new Color(1, 0, 0, 1)).ToArray();

    public Color m_InnerColor = new(1, 1, 1, 1);
    public Color m_OuterColor = new(1, 1, 1, 0);
    public float m_GlowSize = 1f;
    public bool m_RestrictToGlowPlane = true;
    /// <summary>
    /// The colours last sent to the material. LateUpdate compares against these, not against last
    /// frame's, so tiny steps add up until they pass the threshold.
    /// </summary>
    private Color m_ActualInnerColor, m_ActualOuterColor;
    private Transform m_Transform = null!;
    private Matrix4x4 m_GlowMeshModelMatrix = Matrix4x4.Identity;
    private Vector3[]? m_V, m_N;
    private Vector4[]? m_T;
    private Vector2[]? m_UV1, m_UV2;
    private Material? m_GlowMeshMaterial;
    private VolumetricGlowMesh? m_GlowMesh;
    private Bounds m_GlowMeshBounds;
    private SceneObject? m_GlowMeshObject;

    public Color innerColor { get => m_InnerColor; set => m_InnerColor = value; }
    public Color outerColor { get => m_OuterColor; set => m_OuterColor = value; }

    public float glowSize
    {
        get => m_GlowSize;
        set
        {
            m_GlowSize = Math.Max(value, 0f);
            if (m_GlowMesh is not null) m_Transform.HasChanged = true;
        }
    }

    public bool restrictToGlowPlane
    {
        get => m_RestrictToGlowPlane;
        set
        {
            m_RestrictToGlowPlane = value;
            if (m_Transform is not null) m_Transform.HasChanged = true;
        }
    }

    public VolumetricGlowMesh? GlowMesh => m_GlowMesh;
    public Material? GlowMaterial => m_GlowMeshMaterial;
    public SceneObject? GlowObject => m_GlowMeshObject;
    public Bounds GlowBounds => m_GlowMeshBounds;
    public Matrix4x4 ModelMatrix => m_GlowMeshModelMatrix;

    protected override void Awake() => m_Transform = Transform;

    protected override void OnEnable()
    {
        m_V = new Vector3[16];
        m_N = new Vector3[16];
        m_T = new Vector4[16];
        m_UV1 = new Vector2[16];
        m_UV2 = new Vector2[16];
        var name = SceneObject.Name + " [" + nameof(DynamicVolumetricGlow) + "]";
        m_GlowMesh = new VolumetricGlowMesh(name);
        (m_GlowMeshObject, m_GlowMeshMaterial) = VolumetricGlowMesh.CreateObject(name, SceneObject.Layer, DynamicColorsKeyword, m_GlowMesh);
        // The flag is lowered because PrepareGlowMesh builds from the current transform anyway;
        // left up, the first LateUpdate would build the same quad again.
        m_Transform.HasChanged = false;
        PrepareGlowMesh();
    }

    private void PrepareGlowMesh()
    {
        m_ActualInnerColor = m_InnerColor;
        m_ActualOuterColor = m_OuterColor;
        m_GlowMeshMaterial!.SetColor(InnerColorName, m_ActualInnerColor);
        m_GlowMeshMaterial.SetColor(OuterColorName, m_ActualOuterColor);
        UpdateGlowMeshTransformAndQuad();
        // The triangles index the 16 vertices just set, so they come last; later rebuilds keep the
        // same layout and leave them out.
        m_GlowMesh!.SetTriangles(VolumetricGlowMesh.GLOW_MESH_TRIANGLES);
    }

    public void UpdateGlowMeshTransformAndQuad()
    {
        if (m_GlowMesh is null) return;
        m_GlowMeshModelMatrix = VolumetricGlowMesh.BuildQuad(m_Transform, m_GlowSize, m_RestrictToGlowPlane, 0, m_V!, m_T!, m_N!, m_UV1!, m_UV2!, out var c, out var ax, out var az);
        var g = m_GlowSize;
        // The size is twice the half extents, widened by the glow size: with ax.X 0.5, az.Z 2 and
        // g 1 it is 2 * (1.5, 1, 3) = (3, 2, 6).
        m_GlowMeshBounds = new Bounds(c, 2 * new Vector3(ax.X + g, g, az.Z + g));
        m_GlowMesh.SetVertices(m_V!, m_T!, m_N!, m_UV1!, m_UV2!);
        m_GlowMesh.SetColors(GLOW_MESH_COLORS);
        m_GlowMesh.Bounds = m_GlowMeshBounds;
    }

    protected override void LateUpdate()
    {
        if (m_GlowMeshMaterial is null) return;
        // A change of 0.00002 in one component gives 4e-10, above the 1e-10 limit, and is sent;
        // 0.000005 gives 2.5e-11 and waits.
        if (!Color32.Same(m_InnerColor, m_ActualInnerColor))
        {
            m_ActualInnerColor = m_InnerColor;
            m_GlowMeshMaterial.SetColor(InnerColorName, m_ActualInnerColor);
        }
        if (!Color32.Same(m_OuterColor, m_ActualOuterColor))
        {
            m_ActualOuterColor = m_OuterColor;
            m_GlowMeshMaterial.SetColor(OuterColorName, m_ActualOuterColor);
        }
        if (m_Transform.HasChanged)
        {
            m_Transform.HasChanged = false;
            UpdateGlowMeshTransformAndQuad();
        }
    }

    protected override void OnDisable()
    {
        m_V = m_N = null;
        m_T = null;
        m_UV1 = m_UV2 = null;
        if (m_GlowMeshObject is not null) DestroyImmediate(m_GlowMeshObject);
        if (m_GlowMeshMaterial is not null) DestroyImmediate(m_GlowMeshMaterial);
        m_GlowMesh?.Clear();
        m_GlowMeshObject = null;
        m_GlowMeshMaterial = null;
        m_GlowMesh = null;
    }
}
