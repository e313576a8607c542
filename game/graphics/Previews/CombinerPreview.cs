/*
 * Draws one character either as two skinned boxes or as the single renderer combined from them.
 * Build makes a hips and neck skeleton, binds one box to each bone and runs the combiner once,
 * whatever the toggles say; the toggles only choose what Draw submits. Update then turns the neck
 * by a frame count, and Draw logs the screen position of two fixed points on its first call. Build
 * has to come before Update, Draw, Status and Dispose, which use the objects it creates.
 */
using System.Numerics;
using Brask.Game.Graphics.Tools;
using Brask.Game.Ui.Widgets;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Previews;

/// <summary>
/// A character of two skinned parts (an orange striped body and a blue checked head on a turning neck) combined
/// into one mesh over one atlas on the device and drawn by one renderer; "combined" off draws the two parts
/// instead, "atlas" shows the atlas beside them.
/// </summary>
public sealed class CombinerPreview : IGraphicsPreview
{
    /// <summary>
    /// Both probes sit 0.01 in front of the box face nearest the eye: the head's front is at z =
    /// -0.25 and the body's at -0.2. Moving or resizing a box in Build means moving its probe too.
    /// </summary>
    public static readonly Vector3 HeadProbe = new(0, 2.1f, -0.26f);
    public static readonly Vector3 BodyProbe = new(0.15f, 0.9f, -0.21f);
    private static readonly Vector3 Eye = new(0, 1.5f, -4.2f);
    private static readonly Vector3 Target = new(0, 1.4f, 0);

    private readonly SkinPreviewDrawer _drawer = new();
    private SkinRenderer _head = null!, _body = null!, _combined = null!;
    private Transform _neck = null!;
    private CharacterCombiner _combiner = null!;
    private bool _showCombined, _showAtlas;
    private int _frame;
    private bool _logged;

    public string Name => "combiner";

    public IReadOnlyList<string> Toggles => ["combined", "atlas"];

    public void Build(World world, IReadOnlyCollection<string> enabled)
    {
        _showCombined = enabled.Contains("combined");
        _showAtlas = enabled.Contains("atlas");
        var root = new SceneObject("Character").Transform;
        var hips = Bone("Hips", root, new Vector3(0, 1, 0));
        // The neck ends up 1.75 above the root (1 + 0.75), between the body's top at 1.65 and the
        // head's bottom at 1.8. Bones must be in place before Part runs, because it reads their
        // matrices.
        _neck = Bone("Neck", hips, new Vector3(0, 0.75f, 0));
        _body = Part(root, "Body", Box(new Vector3(0, 1, 0), new Vector3(0.8f, 1.3f, 0.4f)), hips, Striped(64));
        _head = Part(root, "Head", Box(new Vector3(0, 2.05f, 0), new Vector3(0.5f, 0.5f, 0.5f)), _neck, Checked(32));
        var skin = new SceneObject("CombinedSkin").Transform;
        skin.SetParent(root, false);
        _combiner = new CharacterCombiner(root);
        _combined = _combiner.Combine([new CharacterCombiner.LayerDefinition("_MainTex", 256)], skin, Padding.Off, null, false, false);
    }

    private static Transform Bone(string name, Transform parent, Vector3 local)
    {
        var bone = new SceneObject(name).Transform;
        bone.SetParent(parent, false);
        bone.LocalPosition = local;
        return bone;
    }

    private static SkinRenderer Part(Transform root, string name, SkinMesh mesh, Transform bone, Texture2DData texture)
    {
        var so = new SceneObject(name);
        so.Transform.SetParent(root, false);
        var renderer = so.AddComponent<SkinRenderer>();
        // Every vertex follows bone 0 at full weight, which matches the single entry in the bones
        // array below, so a part moves rigidly.
        mesh.boneWeights = Enumerable.Repeat(new BoneWeight(0, 0, 0, 0, 1, 0, 0, 0), mesh.vertexCount).ToArray();
        // Takes a vertex from the part's space to the world and then into the bone's space, as the
        // bone stands now. The head's top at 2.3 is thus stored as 0.55 above the neck, and the
        // mesh keeps its shape until the bone moves.
        mesh.bindposes = [so.Transform.LocalToWorldMatrix * bone.WorldToLocalMatrix];
        renderer.sharedMesh = mesh;
        renderer.bones = [bone];
        renderer.rootBone = root;
        renderer.sharedMaterial = new SkinMaterial(name + "Material");
        renderer.sharedMaterial.SetTexture("_MainTex", texture);
        return renderer;
    }

    // A box of six faces, each with the whole texture.
    private static SkinMesh Box(Vector3 centre, Vector3 size)
    {
        // Corners are given as signs and scaled by half the size: the body, 1.3 high around y = 1,
        // spans 0.35 to 1.65.
        var h = size / 2;
        Vector3[][] faces =
        [
            [new(-1, -1, -1), new(1, -1, -1), new(1, 1, -1), new(-1, 1, -1)],
            [new(1, -1, 1), new(-1, -1, 1), new(-1, 1, 1), new(1, 1, 1)],
            [new(-1, -1, 1), new(-1, -1, -1), new(-1, 1, -1), new(-1, 1, 1)],
            [new(1, -1, -1), new(1, -1, 1), new(1, 1, 1), new(1, 1, -1)],
            [new(-1, 1, -1), new(1, 1, -1), new(1, 1, 1), new(-1, 1, 1)],
            [new(-1, -1, 1), new(1, -1, 1), new(1, -1, -1), new(-1, -1, -1)],
        ];
        var vertices = new List<Vector3>();
        var uvs = new List<Vector3>();
        var triangles = new List<int>();
        foreach (var face in faces)
        {
            // Faces share no vertices, since a corner needs different texture coordinates on each
            // face. That makes 24 vertices a box, and the second face starts at 4 with triangles
            // 4, 6, 5 and 4, 7, 6.
            var at = vertices.Count;
            vertices.AddRange(face.Select(c => centre + c * h));
            uvs.AddRange([new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)]);
            // Both triangles wind the same way, and for all six faces that order puts the
            // right-handed normal outside the box. A new face must list its corners in the same
            // sense.
            triangles.AddRange([at, at + 2, at + 1, at, at + 3, at + 2]);
        }
        var mesh = new SkinMesh("Box") { vertices = vertices.ToArray(), uv0 = uvs.ToArray() };
        mesh.SetTriangles(triangles.ToArray(), 0);
        return mesh;
    }

    private static Texture2DData Striped(int side)
    {
        var texture = new Texture2DData("BodyStripes", side, side, TextureFormat.RGBA32);
        // The row, i / side, picks the colour: rows 0 to 11 of every 16 are orange and 12 to 15
        // brown, so 64 rows give four stripes.
        texture.SetPixels32(Enumerable.Range(0, side * side).Select(i => (i / side) % 16 < 12
            ? Texture2DData.Pack(new Color(1f, 0.5f, 0.1f)) : Texture2DData.Pack(new Color(0.45f, 0.2f, 0.05f))).ToArray());
        texture.Apply();
        return texture;
    }

    private static Texture2DData Checked(int side)
    {
        var texture = new Texture2DData("HeadChecks", side, side, TextureFormat.RGBA32);
        // Squares are 8 pixels wide and alternate by the parity of column plus row: pixel (8, 0)
        // gives 1 + 0, the darker blue. A side of 32 makes a 4 by 4 board.
        texture.SetPixels32(Enumerable.Range(0, side * side).Select(i => ((i % side) / 8 + (i / side) / 8) % 2 == 0
            ? Texture2DData.Pack(new Color(0.2f, 0.6f, 1f)) : Texture2DData.Pack(new Color(0.1f, 0.35f, 0.8f))).ToArray());
        texture.Apply();
        return texture;
    }

    public void Toggle(string name)
    {
        if (name == "combined") _showCombined = !_showCombined;
        else if (name == "atlas") _showAtlas = !_showAtlas;
    }

    public IEnumerable<string> Status()
    {
        yield return $"1 combined: {(_showCombined ? "on" : "off")}";
        yield return $"2 atlas: {(_showAtlas ? "on" : "off")}";
        var atlas = _combiner.GetOutputAssets().textures[0];
        yield return $"{_combined.sharedMesh!.vertexCount} vertices, {_combined.bones.Length} bones, atlas {atlas?.Width}x{atlas?.Height}, {_drawer.DrawCalls} draws";
    }

    public void Update(float deltaTime)
    {
        // Counted, not timed: frame N looks the same on any machine.
        _neck.LocalRotation = QuaternionMath.Euler(0, 25f * MathF.Sin(_frame * 0.05f), 0);
        // Advanced after use, so the first update leaves the neck at angle 0. A full swing takes
        // about 126 frames (2π / 0.05), first reaching 25 degrees near frame 31.
        _frame++;
    }

    public void Draw(int width, int height)
    {
        var gpu = Gpu.Current;
        gpu.SetTarget(null);
        gpu.SetViewport(0, 0, width, height);
        gpu.Clear(true, true, new Vector4(0.12f, 0.12f, 0.15f, 1f));
        var view = SkinPreviewDrawer.View(Eye, Target);
        var projection = SkinPreviewDrawer.Projection(width, height);
        _drawer.BeginFrame();
        if (_showCombined) _drawer.Draw(_combined, view, projection);
        else
        {
            _drawer.Draw(_body, view, projection);
            _drawer.Draw(_head, view, projection);
        }
        // The atlas is 256 wide with a 20 pixel margin on the right. Multiplying before dividing
        // keeps the integer ratio: a 256x128 atlas gives 128, where dividing first would give 0.
        if (_showAtlas && _combiner.GetOutputAssets().textures[0] is { } atlas)
            _drawer.DrawTexture(atlas, width - 276, 20, 256, 256 * atlas.Height / atlas.Width);
        gpu.SetViewport(0, 0, width, height);
        // Everything below runs on the first draw only, so per-frame drawing belongs above this
        // line.
        if (_logged) return;
        _logged = true;
        var head = SkinPreviewDrawer.ScreenPoint(HeadProbe, view, projection, width, height);
        var body = SkinPreviewDrawer.ScreenPoint(BodyProbe, view, projection, width, height);
        EngineLog.Info($"Combiner preview: {_drawer.DrawCalls} draws for {(_showCombined ? "the combined renderer" : "2 parts")}; head probe ({head.X}, {head.Y}); body probe ({body.X}, {body.Y})");
    }

    public void Dispose()
    {
        foreach (var texture in _combiner.GetOutputAssets().textures) texture?.Destroy();
    }
}
