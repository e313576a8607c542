/*
 * Builds a single skinned renderer on the root's object out of several parts. Combine measures the
 * parts, then walks them once, remapping bone weights and feeding the other channels through the
 * static scratch lists of IndirectListAppender into growing result lists. After the walk it
 * computes bind poses, tops up short channels and seals the mesh before attaching it. The scratch
 * lists are shared by all combiners, so two combines must not run at the same time.
 */
using System.Numerics;
using Brask.Game.Ui.Widgets;
using Platform.Engine;

namespace Brask.Game.Graphics.Tools;

/// <summary>
/// Merges the skinned parts of one skeleton into one mesh with one renderer: channels concatenated (a channel a
/// part lacks is padded with zeros), bones merged without duplicates, bind poses taken afresh, each part's first
/// texture channel moved into its atlas rectangle.
/// </summary>
public sealed class SkinCombiner : IDisposable
{
    public const string CombinedMeshName = "Combined skin";

    public sealed class SkinCombineInstance
    {
        public SkinRenderer renderer;
        /// <summary>
        /// A texture coordinate is multiplied by uvScale first and then moved by uvOffset.
        /// </summary>
        public Vector2 uvOffset;
        public Vector2 uvScale;

        public SkinCombineInstance(SkinRenderer renderer, Vector2 uvOffset, Vector2 uvScale)
        {
            this.renderer = renderer;
            this.uvOffset = uvOffset;
            this.uvScale = uvScale;
        }
    }

    /// <summary>A shared scratch list per element type, sized once to the largest part and reused for every channel.</summary>
    public static class IndirectListAppender<T>
    {
        /// <summary>
        /// Empty between appends. A getter must not append through the same element type, because
        /// it would be filling the list that is already in use.
        /// </summary>
        private static List<T>? _cache;

        public static void EnsureCapacityAtLeast(int capacity)
        {
            if (_cache is null) _cache = new List<T>(capacity);
            else if (_cache.Capacity < capacity) _cache.Capacity = capacity;
        }

        /// <summary>
        /// Returns the same list, padded with default values; one that is already long enough is
        /// left as it is.
        /// </summary>
        public static List<T> Prefill(List<T> list, int supposedCount)
        {
            while (list.Count < supposedCount) list.Add(default!);
            return list;
        }

        private static void Append(List<T> source, List<T> destination, int supposedCount)
        {
            // A missing channel leaves the destination short, and the next part that has it fills
            // the gap. With parts of 100, 50 and 80 vertices where the second lacks normals, the
            // list stays at 100, is padded to 150 when the third arrives, and ends at 230.
            if (source.Count == 0) return;
            if (supposedCount > 0) Prefill(destination, supposedCount);
            if (destination.Capacity < destination.Count + source.Count) destination.Capacity = destination.Count + source.Count;
            destination.AddRange(source);
        }

        public static void AppendFromSkinCombineInstance(Action<List<T>, SkinCombineInstance> getter, SkinCombineInstance instance, List<T> destination, int supposedCount)
        {
            // ClearCache may have dropped the list, so it is made again on demand.
            _cache ??= new List<T>();
            getter(_cache, instance);
            Append(_cache, destination, supposedCount);
            _cache.Clear();
        }

        public static void AppendFromSkinCombineInstance(Action<List<T>, SkinCombineInstance, int> getter, SkinCombineInstance instance, List<T> destination, int supposedCount)
        {
            _cache ??= new List<T>();
            getter(_cache, instance, supposedCount);
            Append(_cache, destination, supposedCount);
            _cache.Clear();
        }

        /// <summary>
        /// Dropping the reference lets the memory go, where clearing the list would keep its
        /// capacity.
        /// </summary>
        public static void ClearCache() => _cache = null;

        internal static int CacheCapacity => _cache?.Capacity ?? 0;
    }

    private readonly Transform _root;
    private readonly SkinCombineInstance[] _instances;

    public SkinCombiner(Transform root, SkinCombineInstance[] instances)
    {
        _root = root;
        _instances = instances;
    }

    /// <summary>
    /// A new bone gets the count before its insertion as its index, so indices stay dense: bones A,
    /// B and then B, C give A 0, B 1, C 2. Entries must not be null, as a dictionary refuses a null
    /// key.
    /// </summary>
    private static void CollectBones(SkinRenderer renderer, Dictionary<Transform, int> boneMap)
    {
        foreach (var bone in renderer.bones)
            if (!boneMap.ContainsKey(bone!)) boneMap[bone!] = boneMap.Count;
    }

    public SkinRenderer Combine()
    {
        var total = 0;
        var largest = 0;
        foreach (var instance in _instances)
        {
            var count = instance.renderer.sharedMesh!.vertexCount;
            total += count;
            largest = Math.Max(largest, count);
        }
        IndirectListAppender<Vector3>.EnsureCapacityAtLeast(largest);
        IndirectListAppender<Vector4>.EnsureCapacityAtLeast(largest);
        IndirectListAppender<Color32>.EnsureCapacityAtLeast(largest);
        // Three indices per vertex is only a starting guess; the list grows for a part with more.
        IndirectListAppender<int>.EnsureCapacityAtLeast(largest * 3);

        var positions = new List<Vector3>(total);
        var normals = new List<Vector3>(total);
        var tangents = new List<Vector4>(total);
        var uv1 = new List<Vector3>(total);
        var uv0 = new List<Vector3>(total);
        var colors = new List<Color32>(total);
        var triangles = new List<int>(total * 3);
        var weights = new List<BoneWeight>();
        // Compared by reference, so bones merge only when they are the very same Transform.
        var boneMap = new Dictionary<Transform, int>(ReferenceEqualityComparer.Instance);
        // Vertices go into the root's space, where the bind poses below are taken: world-space vertices would agree
        // with root-relative bind poses only for a root at the origin.
        var worldToRoot = _root.WorldToLocalMatrix;

        foreach (var instance in _instances)
        {
            var renderer = instance.renderer;
            var mesh = renderer.sharedMesh!;
            CollectBones(renderer, boneMap);
            // Goes from the part's own bone index through its bones array to the merged index. All
            // four indices of a weight are mapped, even at weight zero, so each must lie within
            // that array.
            int Map(int index) => boneMap[renderer.bones[index]!];
            foreach (var w in mesh.boneWeights)
                weights.Add(w with { boneIndex0 = Map(w.boneIndex0), boneIndex1 = Map(w.boneIndex1), boneIndex2 = Map(w.boneIndex2), boneIndex3 = Map(w.boneIndex3) });

            // Row-vector order: the left matrix applies first. With unrotated, unscaled
            // transforms, a part at x 5 under a root at x 3 has its local origin land at x 2.
            var toRoot = renderer.Transform.LocalToWorldMatrix * worldToRoot;
            // Must be read before this part's positions are appended: it is both the length the
            // other channels are padded to and the shift for the triangle indices.
            var baseVertex = positions.Count;
            IndirectListAppender<Vector3>.AppendFromSkinCombineInstance((list, i) =>
            {
                foreach (var v in i.renderer.sharedMesh!.vertices) list.Add(Vector3.Transform(v, toRoot));
            }, instance, positions, 0);
            IndirectListAppender<Vector3>.AppendFromSkinCombineInstance((list, i) =>
            {
                foreach (var n in i.renderer.sharedMesh!.normals) list.Add(Vector3.TransformNormal(n, toRoot));
            }, instance, normals, baseVertex);
            IndirectListAppender<Vector4>.AppendFromSkinCombineInstance((list, i) =>
            {
                foreach (var t in i.renderer.sharedMesh!.tangents) list.Add(Vector4.Transform(t, toRoot));
            }, instance, tangents, baseVertex);
            IndirectListAppender<Vector3>.AppendFromSkinCombineInstance((list, i) => list.AddRange(i.renderer.sharedMesh!.uv1), instance, uv1, baseVertex);
            IndirectListAppender<Color32>.AppendFromSkinCombineInstance((list, i) => list.AddRange(i.renderer.sharedMesh!.colors), instance, colors, baseVertex);
            IndirectListAppender<Vector3>.AppendFromSkinCombineInstance((list, i) =>
            {
                // With scale 0.25 and offset 0.5, a u of 0.5 becomes 0.625. Coordinates outside 0
                // to 1 land outside the part's rectangle.
                foreach (var uv in i.renderer.sharedMesh!.uv0)
                    list.Add(new Vector3(uv.X * i.uvScale.X + i.uvOffset.X, uv.Y * i.uvScale.Y + i.uvOffset.Y, uv.Z));
            }, instance, uv0, baseVertex);
            // Raised by the vertices before, appended without padding.
            IndirectListAppender<int>.AppendFromSkinCombineInstance((list, i) =>
            {
                // Only sub-mesh 0 of each part is taken. After 100 earlier vertices, index 7
                // becomes 107.
                foreach (var index in i.renderer.sharedMesh!.GetTriangles(0)) list.Add(index + baseVertex);
            }, instance, triangles, 0);
        }

        var bones = new Transform[boneMap.Count];
        foreach (var (bone, index) in boneMap) bones[index] = bone;
        // Takes a root-space vertex to world space and then into the bone's space. The parts' own
        // bind poses are not read: the pose the skeleton holds now becomes the bind pose.
        var bindposes = bones.Select(b => _root.LocalToWorldMatrix * b.WorldToLocalMatrix).ToArray();

        var combined = new SkinMesh(CombinedMeshName)
        {
            // 16-bit indices would wrap silently past 65,535 vertices.
            indexFormat = positions.Count > ushort.MaxValue ? IndexFormat.UInt32 : IndexFormat.UInt16,
            vertices = positions.ToArray(),
        };
        // Covers channels missing from the last parts, which no later append would pad. A channel
        // that no part has stays empty instead of being filled with zeros.
        T[] Padded<T>(List<T> list) => list.Count == 0 ? [] : IndirectListAppender<T>.Prefill(list, total).ToArray();
        combined.normals = Padded(normals);
        combined.uv0 = Padded(uv0);
        combined.uv1 = Padded(uv1);
        combined.tangents = Padded(tangents);
        combined.colors = Padded(colors);
        combined.bindposes = bindposes;
        combined.boneWeights = weights.ToArray();
        // Comes after the index format and vertices are set, because SetTriangles checks each
        // index against both and computes the bounds from the vertices.
        combined.SetTriangles(triangles.ToArray(), 0, calculateBounds: true);
        combined.UploadMeshData(markNoLongerReadable: true);

        // The source renderers are left in place and sharedMaterial is not assigned, so both are
        // up to the caller. Each call to Combine adds another renderer.
        var result = _root.SceneObject.AddComponent<SkinRenderer>();
        result.bones = bones;
        result.sharedMesh = combined;
        result.rootBone = _root;
        return result;
    }

    /// <summary>
    /// Empties the scratch lists for all combiners, not just this one; a later combine makes them
    /// anew. The combined renderer and its mesh are not touched.
    /// </summary>
    public void Dispose()
    {
        IndirectListAppender<Vector3>.ClearCache();
        IndirectListAppender<Vector4>.ClearCache();
        IndirectListAppender<Color32>.ClearCache();
        IndirectListAppender<int>.ClearCache();
    }
}
