/*
 * Packs a list of pixel-sized rectangles and overwrites each entry with its place as fractions of
 * the resulting texture. Every entry point sorts the blocks by longer side, starts the root at the
 * first block's size, then places each block with Node.Find and Split or, failing that, by a
 * growth that wraps the root in a larger one. FitV0 and FitV1 follow a single layout, while FitV2
 * collects a finished layout for each choice of growth and picks one at the end. The border is
 * added to each block's right and bottom while packing and taken off once from the final size. No
 * state outlives a call.
 */
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Common;

/// <summary>
/// Places rectangles without overlap in one texture whose size it chooses, and rewrites each to its place as
/// fractions of that texture: a binary tree of free nodes, split on each placement and grown right or down when
/// nothing fits. <see cref="FitV2"/> explores both growths whenever both are possible and keeps the smallest layout
/// within the maximum size. The pipeline's and the post stack's packer are this one: they differed only in which
/// limit the height of a layout is checked against, which <paramref name="deviceLimitsWidth"/> chooses.
/// </summary>
public sealed class RectPacker
{
    public const string TooLarge = "Result size is more than allowable";

    public struct Block
    {
        /// <summary>
        /// Position in the caller's list, kept because sorting moves the blocks and Rewrite must
        /// find the original entry.
        /// </summary>
        public int index;
        public int w;
        public int h;
        /// <summary>
        /// The node whose x and y are the block's place, or null while it has none. The node may be
        /// larger than the block, so sizes are read from the block.
        /// </summary>
        public Node? fit;
    }

    /// <summary>
    /// A free node is an empty area without children. A used one has been split or wraps a grown
    /// layout, and only its children can still offer room. The root's w and h are the size of the
    /// whole layout.
    /// </summary>
    public sealed class Node
    {
        public bool used;
        public int x, y, w, h;
        public Node? down, right;

        public Node(bool used, int x, int y, int w, int h, Node? down, Node? right)
        {
            this.used = used;
            this.x = x;
            this.y = y;
            this.w = w;
            this.h = h;
            this.down = down;
            this.right = right;
        }

        /// <summary>A copy of the seven fields; the children are shared.</summary>
        public Node(Node other) : this(other.used, other.x, other.y, other.w, other.h, other.down, other.right)
        {
        }

        public Node Clone() => new(this);

        /// <summary>Depth first, the right strip before the down strip.</summary>
        public static Node? Find(Node? node, int w, int h)
        {
            if (node is null) return null;
            if (node.used) return Find(node.right, w, h) ?? Find(node.down, w, h);
            return w <= node.w && h <= node.h ? node : null;
        }

        /// <summary>
        /// The block takes the top left corner. A 100x50 node at (0, 0) split for 60x20 leaves a
        /// right strip of 40x20 at (60, 0) and a down strip of 100x30 at (0, 20). An exact fit
        /// leaves strips with a zero side. The node keeps its own w and h.
        /// </summary>
        public Node Split(int w, int h)
        {
            used = true;
            down = new Node(false, x, y + h, this.w, this.h - h, null, null);
            right = new Node(false, x + w, y, this.w - w, h, null, null);
            return this;
        }

        /// <summary>
        /// Needs w &lt;= root.w, since the new strip is only as wide as the root. The old root
        /// becomes the right child and is searched first, but callers come here after Find failed
        /// on it, so the new strip is taken. A 100x50 root and an 80x30 block give a 100x80 root
        /// with the block at (0, 50).
        /// </summary>
        public static Node? GrowDown(ref Node root, int w, int h)
        {
            root = new Node(true, 0, 0, root.w, root.h + h, new Node(false, 0, root.h, root.w, h, null, null), root);
            return Find(root, w, h)?.Split(w, h);
        }

        public static Node? GrowRight(ref Node root, int w, int h)
        {
            root = new Node(true, 0, 0, root.w + w, root.h, root, new Node(false, root.w, 0, w, root.h, null, null));
            return Find(root, w, h)?.Split(w, h);
        }

        /// <summary>
        /// Prefers the growth that leaves the grown side no longer than the other, then any growth
        /// the block fits along, down first. A 100x50 root with a 40x40 block grows down to 100x90;
        /// a further 50x50 block passes neither of the first two tests and grows it down to
        /// 100x140.
        /// </summary>
        public static Node? GrowV0(ref Node root, int w, int h)
        {
            if (root.w >= w && root.w >= root.h + h) return GrowDown(ref root, w, h);
            if (root.h >= h && root.h >= root.w + w) return GrowRight(ref root, w, h);
            if (root.w >= w) return GrowDown(ref root, w, h);
            if (root.h >= h) return GrowRight(ref root, w, h);
            return null;
        }

        public static Node? GrowV1(ref Node root, int w, int h, int maxSize)
        {
            if (root.w < w || root.h < h)
            {
                if (root.w >= w) return GrowDown(ref root, w, h);
                if (root.h >= h) return GrowRight(ref root, w, h);
                return null;
            }
            // Trying the downward growth on a local reference is harmless to the old tree: Find
            // has already failed there, so the split lands in the new strip. If neither growth
            // stays within maxSize, root is left as it was and the block gets no place.
            var down = root;
            var downFit = GrowDown(ref down, w, h);
            if (down.h <= maxSize)
            {
                root = down;
                return downFit;
            }
            var right = root.Clone();
            var rightFit = GrowRight(ref right, w, h);
            if (right.w > maxSize) return null;
            root = right;
            return rightFit;
        }
    }

    public static void FitV2(List<Rect> rects, out int width, out int height, int maxTextureSize, int border) =>
        FitV2(rects, out width, out height, maxTextureSize, border, deviceLimitsWidth: false);

    /// <param name="deviceLimitsWidth">The pipeline's use: a layout's width is checked against the device's maximum
    /// texture size and only its height against <paramref name="maxTextureSize"/>.</param>
    public static void FitV2(List<Rect> rects, out int width, out int height, int maxTextureSize, int border, bool deviceLimitsWidth)
    {
        width = 0;
        height = 0;
        if (rects.Count == 0) return;
        var blocks = SortedBlocks(rects, border);
        Node root = new(false, 0, 0, blocks[0].w, blocks[0].h, null, null);
        var roots = new List<Node>();
        var arrays = new List<Block[]>();
        RecursiveFit(blocks, maxTextureSize, ref root, roots, arrays, 0);
        // RecursiveFit leaves the layout that grew right at each of its own choices in root and
        // blocks, so it is added last. roots[i] and arrays[i] must always describe the same
        // layout.
        roots.Add(root);
        arrays.Add(blocks);

        var widthLimit = deviceLimitsWidth ? SystemMaxTextureSize() : maxTextureSize;
        var best = -1;
        long bestArea = long.MaxValue;
        for (var i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            // These sizes still include the trailing border: with a border of 2 and a limit of
            // 1024, the final side can be at most 1022.
            if (r.w > widthLimit || r.h > maxTextureSize) continue;
            var area = r.w * r.h;
            // Equal areas go to the squarer layout: 200x100 beats 400x50, as a difference of 100
            // is less than 350. On a full tie the earlier one stays.
            if (best < 0 || area < bestArea || area == bestArea && Math.Abs(r.w - r.h) < Math.Abs(roots[best].w - roots[best].h))
            {
                best = i;
                bestArea = area;
            }
        }
        // Thrown before Rewrite, so the caller's rectangles still hold their pixel sizes.
        if (best < 0) throw new InvalidOperationException(TooLarge);
        width = roots[best].w - border;
        height = roots[best].h - border;
        Rewrite(rects, arrays[best], width, height, border);
    }

    public static void FitV0(List<Rect> rects, out int width, out int height, int maxTextureSize, int border) =>
        FitV0V1(true, rects, out width, out height, maxTextureSize, border);

    public static void FitV1(List<Rect> rects, out int width, out int height, int maxTextureSize, int border) =>
        FitV0V1(false, rects, out width, out height, maxTextureSize, border);

    private static void FitV0V1(bool v0, List<Rect> rects, out int width, out int height, int maxTextureSize, int border)
    {
        width = 0;
        height = 0;
        if (rects.Count == 0) return;
        var blocks = SortedBlocks(rects, border);
        Node root = new(false, 0, 0, blocks[0].w, blocks[0].h, null, null);
        for (var i = 0; i < blocks.Length; i++)
        {
            var (w, h) = (blocks[i].w, blocks[i].h);
            // The first block fits the root exactly. Later ones may replace root through the ref
            // argument, so the size is read only after the loop.
            blocks[i].fit = Node.Find(root, w, h)?.Split(w, h) ?? (v0 ? Node.GrowV0(ref root, w, h) : Node.GrowV1(ref root, w, h, maxTextureSize));
        }
        width = root.w - border;
        height = root.h - border;
        Rewrite(rects, blocks, width, height, border);
    }

    private static void RecursiveFit(Block[] blocks, int maxTextureSize, ref Node root, List<Node> roots, List<Block[]> arrays, int startingBlockIndex)
    {
        for (var i = startingBlockIndex; i < blocks.Length; i++)
        {
            var (w, h) = (blocks[i].w, blocks[i].h);
            var fit = Node.Find(root, w, h)?.Split(w, h);
            if (fit is null)
            {
                // Only one direction can work here. The sort ensures there is one: the root's
                // longer side is at least the first block's, which no later block exceeds.
                if (w > root.w || h > root.h)
                {
                    if (w <= root.w) fit = Node.GrowDown(ref root, w, h);
                    else if (h <= root.h) fit = Node.GrowRight(ref root, w, h);
                }
                else
                {
                    // Both growths are possible: the downward one is explored to the end first, from a copy.
                    var copy = root.Clone();
                    // Block is a struct, so the cloned array holds its own fit values and later
                    // placements in one array do not show in the other.
                    var copied = (Block[])blocks.Clone();
                    copied[i].fit = Node.GrowDown(ref copy, w, h);
                    roots.Add(copy);
                    arrays.Add(copied);
                    // The slot is remembered because the recursion appends further layouts, and
                    // written again afterwards because each growth replaces copy with a new root.
                    var at = roots.Count - 1;
                    RecursiveFit(copied, maxTextureSize, ref copy, roots, arrays, i + 1);
                    roots[at] = copy;
                    fit = Node.GrowRight(ref root, w, h);
                }
            }
            blocks[i].fit = fit;
        }
    }

    private static Block[] SortedBlocks(List<Rect> rects, int border)
    {
        var blocks = new Block[rects.Count];
        for (var i = 0; i < rects.Count; i++)
            blocks[i] = new Block { index = i, w = border + (int)rects[i].Width, h = border + (int)rects[i].Height };
        // Stable here, though any order among equal longer sides would do.
        var sorted = blocks.OrderBy(b => b, Comparer<Block>.Create(Compare)).ToArray();
        return sorted;
    }

    /// <summary>
    /// Descending by longer side. The growth steps rely on this order to find at least one side
    /// along which a block fits.
    /// </summary>
    private static int Compare(Block a, Block b) => Math.Max(b.w, b.h) - Math.Max(a.w, a.h);

    /// <summary>
    /// Divides by the final size without its trailing border: a single 30x10 rectangle with border
    /// 2 is packed as 32x12 and becomes (0, 0, 1, 1). A block without a place is logged and its
    /// entry keeps its pixel values.
    /// </summary>
    private static void Rewrite(List<Rect> rects, Block[] blocks, int width, int height, int border)
    {
        var rw = 1f / width;
        var rh = 1f / height;
        foreach (var block in blocks)
        {
            if (block.fit is { } fit)
                rects[block.index] = new Rect(fit.x * rw, fit.y * rh, (block.w - border) * rw, (block.h - border) * rh);
            else
                EngineLog.Error("RectPacker.Fit: block " + block.index + " (" + (block.w - border) + "x" + (block.h - border) + ") could not be placed");
        }
    }

    private static int SystemMaxTextureSize() => Platform.Engine.Devices.SystemInfo.MaxTextureSize;
}
