/*
 * Manages a pool of health bars placed over points in the world. Init builds the pool, GetDisplay
 * reserves a bar, and its holder then calls SetData and SetPosition until it frees the bar by
 * clearing IsOccupied. Occupied and shown are separate states: a bar whose time runs out is hidden
 * but still belongs to its holder, and the next SetData shows it again. Update advances the
 * countdown and the trail of each bar.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Battle.Hud;

/// <summary>The pool of health bars over bots, one per bot up to the non-player character limit.</summary>
public class OverheadDisplaysView : Behaviour, IOverheadDisplaysView
{
    public Canvas? canvas;
    public OverheadDisplayView? overheadDisplay;
    OverheadDisplayView[] _items = Array.Empty<OverheadDisplayView>();

    public IReadOnlyList<OverheadDisplayView> Items => _items;

    public void Init(Camera uiCamera, Camera worldCamera, int limit)
    {
        if (canvas is not null) canvas.WorldCamera = uiCamera;
        if (overheadDisplay is null || limit <= 0) return;
        _items = new OverheadDisplayView[limit];
        _items[0] = overheadDisplay;
        for (var i = 1; i < limit; i++) _items[i] = EngineObject.Instantiate(overheadDisplay, Transform, false);
        foreach (var item in _items)
        {
            item.Init(uiCamera, worldCamera);
            item.IsOccupied = false;
            item.SetActive(false);
            // The alpha field starts at 0, so without this a bar would stay transparent even when
            // active. Nothing appears yet, because Apply writes 0 while the bar is inactive.
            item.Alpha = 1f;
        }
    }

    /// <summary>
    /// Returns null once every bar is taken; callers must handle that.
    /// </summary>
    public IOverheadDisplayView? GetDisplay()
    {
        foreach (var item in _items)
        {
            if (item.IsOccupied) continue;
            item.IsOccupied = true;
            return item;
        }
        return null;
    }

    public Transform GetOverheadDisplaysTransform() => Transform;

    protected override void Update()
    {
        var dt = Platform.Engine.Time.DeltaTime;
        foreach (var item in _items) item.Step(dt);
    }
}

/// <summary>One bot's bar: shown for <see cref="lifeTime"/> after each update, with a trail that shrinks slowly.</summary>
public class OverheadDisplayView : Behaviour, IOverheadDisplayView
{
    public Slider? hpBar;
    public RectTransform? hpAnimatedTransform;
    public CanvasGroup? canvasGroup;
    public float lifeTime = 3f;
    public float healthChangingAnimationSpeed = 0.1f;
    bool _isActive;
    float _alpha;
    Camera? _envCamera, _hudCamera;
    bool _isOccupied;
    float _lifeTimeLeft;
    Vector3 _positionOffset;

    /// <summary>
    /// Remembers the wanted opacity even while the bar is hidden; Apply uses it when the bar
    /// becomes active.
    /// </summary>
    public float Alpha { get => _alpha; set { _alpha = value; Apply(); } }
    public bool IsShown => _isActive;
    public float Health => hpBar?.Value ?? 0f;
    public float Trail => hpAnimatedTransform?.AnchorMax.X ?? 0f;

    public void Init(Camera hudCamera, Camera envCamera)
    {
        _hudCamera = hudCamera;
        _envCamera = envCamera;
    }

    void Apply()
    {
        if (canvasGroup is not null) canvasGroup.Alpha = _isActive ? _alpha : 0f;
    }

    public bool IsExpired => _lifeTimeLeft <= 0f;

    public bool IsOccupied
    {
        get => _isOccupied;
        set
        {
            _isOccupied = value;
            if (value)
            {
                // A newly taken bar starts with a full trail, so the previous holder's trail does
                // not carry over.
                if (hpAnimatedTransform is not null) hpAnimatedTransform.AnchorMax = new Vector2(1f, hpAnimatedTransform.AnchorMax.Y);
                SetActive(true);
            }
            else SetActive(false);
        }
    }

    public void SetActive(bool isActive)
    {
        _isActive = isActive;
        Apply();
    }

    /// <summary>
    /// Restarts the full lifetime on each call, so a bar updated more often than lifeTime stays
    /// visible. The height is kept for SetPosition, so call this first for a new height to count.
    /// </summary>
    public void SetData(float health, float height)
    {
        _lifeTimeLeft = lifeTime;
        if (hpBar is not null) hpBar.Value = health;
        _positionOffset = new Vector3(0f, height, 0f);
        SetActive(true);
    }

    public void SetPosition(Vector3 position)
    {
        // Does nothing without a live world camera or a RectTransform on this object.
        if (!EngineObject.IsAlive(_envCamera) || SceneObject.GetComponent<RectTransform>() is not { } rect) return;
        HudSpace.PlaceOverWorldPoint(rect, _envCamera!, position + _positionOffset);
    }

    public void Step(float dt)
    {
        // The trail also stops here, so it freezes while the bar is hidden and resumes after the
        // next SetData.
        if (!_isOccupied || _lifeTimeLeft <= 0f) return;
        _lifeTimeLeft -= dt;
        if (_lifeTimeLeft <= 0f) SetActive(false);
        if (hpAnimatedTransform is null) return;
        var x = hpAnimatedTransform.AnchorMax.X;
        var v = Health;
        // Max stops the trail at the health value. At the default 0.1 per second, a fall from 1 to
        // 0.7 takes about 3 s, as long as the default lifetime.
        if (x > v) x = MathF.Max(v, x - dt * healthChangingAnimationSpeed);
        else if (x < v) x = v;
        hpAnimatedTransform.AnchorMax = new Vector2(x, hpAnimatedTransform.AnchorMax.Y);
    }
}
