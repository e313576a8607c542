/*
 * Draws all enabled glows through one mesh held in static state. OnEnable creates the mesh and its
 * object for the first glow, claims a slot and writes that slot's quad, colours and triangles.
 * Later moves and size changes go through the transform's HasChanged flag to LateUpdate, while
 * colour changes are written at once. OnDisable gives the slot back, or tears the shared state
 * down when the last glow leaves, so enable and disable calls must stay paired for the count to
 * hold.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Effects;

/// <summary>
/// A volumetric glow batched with every other enabled static glow into one shared mesh, its colours in the vertices.
/// Each glow owns a slot of 16 vertices; a freed slot is reused by the next glow.
/// </summary>
public sealed class StaticVolumetricGlow : Behaviour
{
    public Color m_InnerColor = new(1, 1, 1, 1);
    public Color m_OuterColor = new(1, 1, 1, 0);
    public float m_GlowSize = 1f;
    public bool m_RestrictToGlowPlane = true;
    /// <summary>
    /// The slot in the shared lists, or -1 while the glow holds none; the update methods do nothing
    /// for a negative index.
    /// </summary>
    private int m_Index = -1;
    private Transform m_Transform = null!;
    private Matrix4x4 m_GlowMeshModelMatrix = Matrix4x4.Identity;

    /// <summary>
    /// Parallel vertex lists shared by the glows: slot s occupies entries 16 * s to 16 * s + 15 in
    /// each, so they must grow together. They are null while no glow is enabled.
    /// </summary>
    private static List<Vector3>? g_V, g_N;
    private static List<Vector4>? g_T;
    private static List<Vector2>? g_UV1, g_UV2;
    private static List<Color>? g_C;
    private static Material? g_BatchedGlowMeshMaterial;
    private static VolumetricGlowMesh? g_BatchedGlowMesh;
    private static SceneObject? g_BatchedGlowMeshObject;
    private static int g_GlowMeshCount;
    /// <summary>
    /// Indexed by slot, with null marking a freed one. Entries are not removed singly, since that
    /// would shift the slots of the glows behind them.
    /// </summary>
    private static readonly List<StaticVolumetricGlow?> g_GlowMeshEnabled = new();
    /// <summary>
    /// Freed slot numbers, used as a stack: the slot freed last is handed out first.
    /// </summary>
    private static readonly List<int> g_GlowMeshDisabled = new();

    public static VolumetricGlowMesh? BatchedMesh => g_BatchedGlowMesh;
    public static SceneObject? BatchedObject => g_BatchedGlowMeshObject;
    public static int GlowCount => g_GlowMeshCount;
    public int Index => m_Index;

    public Color innerColor
    {
        get => m_InnerColor;
        set
        {
            m_InnerColor = value;
            // A disabled glow has no slot to write to; OnEnable copies the stored colour into the
            // mesh later.
            if (IsActiveAndEnabled) UpdateGlowMeshColors();
        }
    }

    public Color outerColor
    {
        get => m_OuterColor;
        set
        {
            m_OuterColor = value;
            if (IsActiveAndEnabled) UpdateGlowMeshColors();
        }
    }

    public float glowSize
    {
        get => m_GlowSize;
        set
        {
            m_GlowSize = Math.Max(value, 0f);
            // Only flags the change, so several changes before LateUpdate cost one rebuild. Before
            // Awake there is no transform to flag, and OnEnable builds the quad from the stored
            // size anyway.
            if (g_BatchedGlowMesh is not null && m_Transform is not null) m_Transform.HasChanged = true;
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

    protected override void Awake() => m_Transform = Transform;

    protected override void OnEnable()
    {
        if (g_GlowMeshCount++ == 0)
        {
            var name = "Batched [" + nameof(StaticVolumetricGlow) + "]";
            g_BatchedGlowMesh = new VolumetricGlowMesh(name);
            (g_BatchedGlowMeshObject, g_BatchedGlowMeshMaterial) = VolumetricGlowMesh.CreateObject(name, SceneObject.Layer, null, g_BatchedGlowMesh);
        }
        // Without a free slot the new glow goes at the end and the lists grow by 16 entries. A
        // reused slot needs no growth, because its old vertices are still there to be overwritten.
        if (g_GlowMeshDisabled.Count == 0)
        {
            m_Index = g_GlowMeshEnabled.Count;
            g_GlowMeshEnabled.Add(this);
            Grow(ref g_V, Vector3.Zero);
            Grow(ref g_N, Vector3.Zero);
            Grow(ref g_T, Vector4.Zero);
            Grow(ref g_UV1, Vector2.Zero);
            Grow(ref g_UV2, Vector2.Zero);
            Grow(ref g_C, default(Color));
        }
        else
        {
            m_Index = g_GlowMeshDisabled[^1];
            g_GlowMeshDisabled.RemoveAt(g_GlowMeshDisabled.Count - 1);
            g_GlowMeshEnabled[m_Index] = this;
        }
        // Cleared first, since the quad is built right below and LateUpdate would otherwise build
        // it again for the same change.
        m_Transform.HasChanged = false;
        UpdateGlowMeshTransformAndQuad();
        UpdateGlowMeshColors();
        UpdateGlowMeshIndices();
    }

    // Each slot adds exactly 16 entries of capacity, so the lists never hold more than they use.
    private static void Grow<T>(ref List<T>? list, T zero)
    {
        list ??= new List<T>(0);
        list.Capacity += 16;
        for (var i = 0; i < 16; i++) list.Add(zero);
    }

    public void UpdateGlowMeshTransformAndQuad()
    {
        if (g_V is null || g_BatchedGlowMesh is null || m_Index < 0) return;
        // Writes only this glow's 16 entries, starting at 16 * m_Index, but the whole lists are
        // then passed to the mesh.
        m_GlowMeshModelMatrix = VolumetricGlowMesh.BuildQuad(m_Transform, m_GlowSize, m_RestrictToGlowPlane, 16 * m_Index, g_V, g_T!, g_N!, g_UV1!, g_UV2!, out _, out _, out _);
        g_BatchedGlowMesh.SetVertices(g_V, g_T!, g_N!, g_UV1!, g_UV2!);
        // Keeps the current triangles only if their highest index still lies inside the vertex
        // list, and otherwise sets none. The length is tested first because Max throws on an empty
        // array.
        g_BatchedGlowMesh.SetTriangles(g_BatchedGlowMesh.Triangles.Length == 0 || g_BatchedGlowMesh.Triangles.Max() < g_V.Count ? g_BatchedGlowMesh.Triangles : []);
        g_BatchedGlowMesh.SetColors(g_C!);
    }

    public void UpdateGlowMeshColors()
    {
        if (g_C is null || g_BatchedGlowMesh is null || m_Index < 0 || 16 * m_Index + 15 >= g_C.Count) return;
        for (var i = 0; i < 16; i++) g_C[16 * m_Index + i] = VolumetricGlowMesh.IsInner(i) ? m_InnerColor : m_OuterColor;
        g_BatchedGlowMesh.SetColors(g_C);
    }

    public static void UpdateGlowMeshIndices()
    {
        if (g_BatchedGlowMesh is null) return;
        // Room for 54 indices per enabled glow, so the count must match the non-null slots when
        // this runs. With slots 0 and 2 in use and 1 free, the array holds 108 indices and those
        // of slot 2 are raised by 32.
        var indices = new int[g_GlowMeshCount * 54];
        var n = 0;
        for (var slot = 0; slot < g_GlowMeshEnabled.Count; slot++)
        {
            if (g_GlowMeshEnabled[slot] is null) continue;
            foreach (var i in VolumetricGlowMesh.GLOW_MESH_TRIANGLES) indices[n++] = i + 16 * slot;
        }
        g_BatchedGlowMesh.SetTriangles(indices);
    }

    protected override void LateUpdate()
    {
        if (!m_Transform.HasChanged) return;
        m_Transform.HasChanged = false;
        UpdateGlowMeshTransformAndQuad();
    }

    protected override void OnDisable()
    {
        // The count drops before the indices are rebuilt below, because UpdateGlowMeshIndices
        // sizes its array by it.
        if (--g_GlowMeshCount == 0)
        {
            g_GlowMeshEnabled.Clear();
            g_GlowMeshDisabled.Clear();
            // Dropping the lists makes the next first glow start at slot 0 with fresh ones, in
            // step with the cleared slot lists.
            g_V = g_N = null;
            g_T = null;
            g_UV1 = g_UV2 = null;
            g_C = null;
            if (g_BatchedGlowMeshObject is not null) DestroyImmediate(g_BatchedGlowMeshObject);
            if (g_BatchedGlowMeshMaterial is not null) DestroyImmediate(g_BatchedGlowMeshMaterial);
            g_BatchedGlowMesh?.Clear();
            g_BatchedGlowMeshObject = null;
            g_BatchedGlowMeshMaterial = null;
            g_BatchedGlowMesh = null;
        }
        else
        {
            // Must be null before the rebuild, or this glow's triangles would be written again.
            g_GlowMeshEnabled[m_Index] = null;
            g_GlowMeshDisabled.Add(m_Index);
            // The freed slot's vertices stay; no triangle uses them.
            if (g_BatchedGlowMesh is { Vertices.Length: > 0 }) UpdateGlowMeshIndices();
        }
        m_Index = -1;
    }
}
