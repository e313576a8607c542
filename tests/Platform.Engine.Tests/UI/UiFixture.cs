/*
 * Runs a UI world by hand, without real input. The constructor builds the world, a canvas and an
 * event system; the input helpers then put state on the manual device and step frames, because the
 * UI reacts to input while a frame runs. A component under test is made with Add, driven with the
 * mouse and key helpers, and read straight afterwards. EventLog can be put on an object to record
 * the pointer events it gets. The fixture owns the world, so disposing it ends everything created
 * in it.
 */
using System.Numerics;
using Platform.Engine.Devices;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Platform.Engine.Tests.UI;

/// <summary>A world with a screen, an overlay canvas and an event system, stepped by hand with the manual device.</summary>
internal sealed class UiFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// The world's screen and the device get the same size before the canvas is made, so one point
    /// means the same place to both. The closing step gives the canvas and event system a frame
    /// before a test begins.
    /// </summary>
    public UiFixture(int width = 800, int height = 600)
    {
        World = new World();
        World.Screen.Width = width;
        World.Screen.Height = height;
        Device.ScreenSize = new Vector2(width, height);
        // Tests drive the mouse directly; finger 0 would be the same pointer again.
        World.Input.SimulateTouchesWithMouse = false;
        Canvas = UiObjects.CreateCanvas();
        EventSystem = UiObjects.CreateEventSystem();
        Step();
    }

    public World World { get; }
    public Canvas Canvas { get; }
    public EventSystem EventSystem { get; }
    public ManualInputDevice Device => World.Input.Manual;
    public RectTransform Root => Canvas.RectTransform;

    public void Step(int frames = 1, float dt = Frame) => World.Step(frames, dt);

    /// <summary>An object with an image at a point of the canvas (anchored at its centre), bottom-left based position.</summary>
    public T Add<T>(string name, Vector2 center, Vector2 size, RectTransform? parent = null) where T : Component, new()
    {
        // Without a parent the zero anchor makes center count from the canvas's bottom-left
        // corner. With a parent the anchors move to its middle, so center is then an offset from
        // there and (0, 0) means centred.
        var rt = UiObjects.Create(name, parent ?? Root).Place(Vector2.Zero, center, size, new Vector2(0.5f, 0.5f));
        if (parent is not null) rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        // Written after the anchors, so the final position is center whatever the anchor change
        // did to it.
        rt.AnchoredPosition = center;
        return rt.SceneObject.AddComponent<T>();
    }

    public void MoveMouse(Vector2 p)
    {
        Device.MousePosition = p;
        Step();
    }

    public void Press(Vector2 p)
    {
        Device.MousePosition = p;
        Device.SetMouseButton(MouseButton.Left, true);
        Step();
    }

    /// <summary>
    /// A given point is set before the button goes up, so both land in the same frame; null
    /// releases where the pointer already is.
    /// </summary>
    public void Release(Vector2? p = null)
    {
        if (p is { } at) Device.MousePosition = at;
        Device.SetMouseButton(MouseButton.Left, false);
        Step();
    }

    /// <summary>
    /// Takes two frames, one with the button down and one with it up.
    /// </summary>
    public void Click(Vector2 p)
    {
        Press(p);
        Release();
    }

    public void Type(string text)
    {
        Device.Type(text);
        Step();
    }

    public void Tap(Key key)
    {
        Device.Press(key);
        Step();
        Device.Release(key);
        Step();
    }

    /// <summary>The rectangle's screen rectangle (pixels from the bottom-left).</summary>
    public Rect ScreenRect(RectTransform rt) => UiSystem.ScreenRect(rt, Canvas);

    public void Dispose() => World.Dispose();
}

/// <summary>Writes every pointer event its object receives to a shared log.</summary>
internal sealed class EventLog : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IDropHandler
{
    /// <summary>
    /// The list can be replaced by one shared between objects to get a single order across them.
    /// Data stays with this object, so its indices match Log only while the list is not shared.
    /// </summary>
    public List<string> Log { get; set; } = new();
    public List<PointerEventData> Data { get; } = new();

    private void Add(string what, PointerEventData e)
    {
        Log.Add(what + ":" + Name);
        Data.Add(e);
    }

    public void OnPointerEnter(PointerEventData e) => Add("enter", e);
    public void OnPointerExit(PointerEventData e) => Add("exit", e);
    public void OnPointerDown(PointerEventData e) => Add("down", e);
    public void OnPointerUp(PointerEventData e) => Add("up", e);
    public void OnPointerClick(PointerEventData e) => Add("click", e);
    public void OnBeginDrag(PointerEventData e) => Add("begin", e);
    public void OnDrag(PointerEventData e) => Add("drag", e);
    public void OnEndDrag(PointerEventData e) => Add("end", e);
    public void OnScroll(PointerEventData e) => Add("scroll", e);
    public void OnDrop(PointerEventData e) => Add("drop", e);
}
