/*
 * Builds two sample scenes from code, which UiScenes opens by name. Build puts every sample under
 * one canvas, sorted above the root window's order, and configures each in turn from fixed sizes
 * and colours, with no view model behind them. BuildKeyboard creates no canvas itself: it opens
 * the keyboard overlay and logs the result once its task ends. Both make the given world current
 * before creating anything, and add an event system only when none is found. The returned instance
 * just holds references to what was built, for callers that inspect the parts.
 */
using System.Numerics;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Shell;
using Brask.Game.Ui.Widgets;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Color = Platform.Engine.Rendering.Color;

namespace Brask.Game.Debug.UiScenes;

/// <summary>
/// The shared widgets alone: a grid filling its last row, canvas particles, a skinned sprite, a button whose
/// combined graphic tints a lent graphic, and (scene "keyboard") the keyboard overlay.
/// </summary>
public sealed class WidgetsScene
{
    public const string Name = "widgets";
    public const string Keyboard = "keyboard";
    public static readonly Color ItemColor = new(0.2f, 0.45f, 0.9f);
    public static readonly Color FillerColor = new(0.45f, 0.45f, 0.45f);
    public static readonly Color ParticleColor = new(1f, 0.55f, 0.1f);
    public static readonly Color SkinColor = new(0.2f, 0.85f, 0.35f);
    public static readonly Color PressedColor = new(0.9f, 0.2f, 0.6f);

    /// <summary>
    /// Build sets the fields from here to Lent and leaves Typed null. BuildKeyboard sets only
    /// Typed, so after it these are still null despite their non-nullable types.
    /// </summary>
    public Canvas Canvas = null!;
    public GridLayoutWithFillerChildList Grid = null!;
    public ParticleSystemToCanvas Particles = null!;
    public ImageSkin Skin = null!;
    public Button Button = null!;
    public ButtonGraphicsCombine Combine = null!;
    public Image Lent = null!;
    public Task<KeyboardResult>? Typed;

    public static WidgetsScene BuildKeyboard(World world)
    {
        // The lookups and factories below take no world argument, so the world has to be current
        // before the first of them runs.
        world.MakeCurrent();
        var s = new WidgetsScene();
        // The overlay's field takes the keys through the event system, as under the root window.
        if (SceneObject.FindFirst<EventSystem>() is null)
            UiObjects.CreateEventSystem();
        s.Typed = new KeyboardWrap().Open(CancellationToken.None);
        // The method returns while the keyboard is still open; this runs when the task ends.
        // FromCurrentSynchronizationContext throws on a thread without a synchronization context,
        // so the scene must be built on a thread that has one.
        s.Typed.ContinueWith(t => EngineLog.Info($"Keyboard: {t.Result.result} \"{t.Result.text}\""), TaskScheduler.FromCurrentSynchronizationContext());
        return s;
    }

    public static WidgetsScene Build(World world)
    {
        world.MakeCurrent();
        var s = new WidgetsScene();
        s.Canvas = UiObjects.CreateCanvas("Widgets Canvas", RootWindowObjects.CanvasOrder + 200);
        var scaler = s.Canvas.SceneObject.GetComponent<CanvasScaler>()!;
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = RootWindowObjects.ReferenceResolution;
        // At 1 the scale follows the window's height alone, so a wider or narrower window changes
        // the room at the sides and not the size of the widgets.
        scaler.MatchWidthOrHeight = 1f;
        var root = s.Canvas.SceneObject.GetComponent<RectTransform>()!;

        // A grid of four columns with six items: two grey fillers complete the last row.
        var gridRect = UiObjects.Create("Grid", root).Place(new Vector2(0, 1), new Vector2(80, -120), new Vector2(440, 240), new Vector2(0, 1));
        // The column count comes from the sizes: four cells and three gaps take 4 * 100 + 3 * 10 =
        // 430 of the 440 width, and a fifth would need 540. Changing the width, cell or spacing
        // changes how many fillers are needed.
        var grid = gridRect.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(10, 10);
        var filler = SceneObject.CreateTemplate("Filler");
        UiObjects.EnsureRect(filler);
        filler.AddComponent<Image>().Color = FillerColor;
        s.Grid = gridRect.SceneObject.AddComponent<GridLayoutWithFillerChildList>();
        // The template is assigned before SetChildren, so it is already there when the list works
        // out its last row.
        s.Grid._template = filler;
        s.Grid.SetChildren(new BoxFactory(6));

        // Canvas particles: a ring of eight, each a square turned by its rotation.
        var particlesRect = UiObjects.Create("Particles", root).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(300, 300));
        var system = particlesRect.SceneObject.AddComponent<ParticleSystem>();
        // Nothing is emitted by the system itself: the eight particles set by hand below are its
        // whole content.
        system.playOnAwake = false;
        system.emissionRate = 0;
        system.simulationSpace = ParticleSystemSimulationSpace.Custom;
        particlesRect.SceneObject.AddComponent<ParticleSystemRenderer>();
        s.Particles = particlesRect.SceneObject.AddComponent<ParticleSystemToCanvas>();
        particlesRect.SceneObject.AddComponent<SimpleParticleGeometryGenerator>();
        // Particle i sits at i * 45 degrees on a circle of radius 110 and is turned by i * 20
        // degrees, converted to radians: particle 2 is at (0, 110), turned 40 degrees. The huge
        // lifetime keeps the ring from expiring while the scene is open.
        var ring = Enumerable.Range(0, 8).Select(i => new Particle
        {
            position = new Vector3(MathF.Cos(i * MathF.PI / 4) * 110, MathF.Sin(i * MathF.PI / 4) * 110, 0),
            startSize = 40, startColor = ParticleColor, rotation3D = new Vector3(0, 0, i * 20 * MathF.PI / 180), remainingLifetime = 1e6f, startLifetime = 1e6f,
        }).ToArray();
        system.SetParticles(ring, ring.Length);
        system.Play();

        // A skinned sprite: one bone holding a quad, fitted to its rectangle.
        // The sprite spans half the rectangle on each side of the pivot: a centred pivot keeps it inside.
        var skinRect = UiObjects.Create("Skin", root).Place(new Vector2(1, 1), new Vector2(-280, -240), new Vector2(300, 200), new Vector2(0.5f, 0.5f));
        s.Skin = skinRect.SceneObject.AddComponent<ImageSkin>();
        s.Skin.Color = SkinColor;
        // Corners, texture coordinates and weights share one order, so (-1, -1) takes (0, 0) and
        // (1, 1) takes (1, 1). Each vertex follows bone 0 with full weight, and the identity bind
        // pose and bone leave the quad undeformed.
        s.Skin.sprite = new SkinnedSprite("quad", null)
        {
            vertices = new[] { new Vector3(-1, -1, 0), new Vector3(-1, 1, 0), new Vector3(1, 1, 0), new Vector3(1, -1, 0) },
            uvs = new[] { Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX },
            boneWeights = Enumerable.Repeat(new BoneWeight(0, 0, 0, 0, 1, 0, 0, 0), 4).ToArray(),
            bindPoses = new[] { Matrix4x4.Identity },
            indices = new ushort[] { 0, 1, 2, 0, 2, 3 },
            bones = new[] { new SpriteBone("root", -1, Vector3.Zero, Quaternion.Identity) },
        };

        // A button whose combined graphic passes its pressed tint to a lent graphic.
        var buttonRect = UiObjects.Create("Combined Button", root).Place(new Vector2(0.5f, 0), new Vector2(0, 160), new Vector2(360, 120));
        s.Combine = buttonRect.SceneObject.AddComponent<ButtonGraphicsCombine>();
        s.Button = buttonRect.SceneObject.AddComponent<Button>();
        s.Button.TargetGraphic = s.Combine;
        // Highlighting stays white, so hovering adds no tint and a colour change on the lent
        // graphic shows the press alone.
        s.Button.Colors = s.Button.Colors with { PressedColor = PressedColor, HighlightedColor = Color.White };
        s.Lent = ShellTemplates.Box(buttonRect, "Lent Graphic", Color.White);
        s.Lent.Rect().Stretch();
        // The lent image covers the whole button, so it is taken out of raycasts to leave pointer
        // hits to the combined graphic beneath it.
        s.Lent.RaycastTarget = false;
        s.Combine.SetExtraGraphics(new Graphic[] { s.Lent });
        if (SceneObject.FindFirst<EventSystem>() is null)
            UiObjects.CreateEventSystem();
        return s;
    }

    /// <summary>
    /// Supplies the grid's items through Create only; the prototype and binding route throws, so a
    /// collection that uses it cannot take this factory.
    /// </summary>
    private sealed class BoxFactory(int count) : ICollectionChildrenFactory
    {
        public int childCount => count;

        /// <summary>
        /// The sibling index is applied after parenting because it sets the item's place among the
        /// parent's children, which a layout group follows. The returned view is marked as the
        /// owner of the new object.
        /// </summary>
        public IDisposableSceneObject Create(int index, Transform parent, int siblingIndex)
        {
            var rect = UiObjects.Create("Item " + index, parent);
            rect.SceneObject.AddComponent<Image>().Color = ItemColor;
            rect.Transform.SiblingIndex = siblingIndex;
            return new SceneObjectView(rect.SceneObject, isOwner: true);
        }

        public SceneObject LoadPrototype(int index) => throw new NotSupportedException();

        public ISceneObjectView Bind(SceneObject viewInstance, int index) => throw new NotSupportedException();
    }
}
