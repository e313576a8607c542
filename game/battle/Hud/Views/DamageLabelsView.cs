using System.Globalization;
using System.Numerics;
using Brask.Game.Battle.Views;
using Brask.Game.Battle.Loop;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Battle.Hud;

/// <summary>
/// Floating damage numbers from a fixed pool: a hit takes the first expired label, or takes over the one with the
/// least life left; the number drifts away from the hit point, fades and shrinks over its life.
/// </summary>
public class DamageLabelsView : Behaviour, IDamageLabelsView
{
    public float labelLifeTime = 2f;
    public int maxNumLabels = 32;
    public int minAngle = 0, maxAngle = 360;
    public float _pushVelocity = 1f;
    public Canvas? canvas;
    public DamageLabelView? DamageLabel;
    public AnimationCurve labelAlphaCurve = HudCurves.Linear(1f, 0f);
    public AnimationCurve labelSizeCurve = HudCurves.Linear(1f, 0f);
    public AnimationCurve labelSpeedCurve = HudCurves.Linear(1f, 0f);
    public AnimationCurve pushSpeedForDistanceCurve = HudCurves.Linear(1f, 0f);
    Camera? _envCamera;
    Camera? _camera;
    readonly List<DamageLabelView> _labels = new();
    IEnumerator<object?>? _cacheRoutine;

    /// <summary>The random source of the drift angle (the battle's seeded one when the room sets it).</summary>
    public Func<int, int, int> randomRange = (min, max) => EngineRandom.Range(min, max);

    public IReadOnlyList<DamageLabelView> Labels => _labels;

    public void Init(Camera camera, Camera envCamera)
    {
        _camera = camera;
        _envCamera = envCamera;
        if (canvas is not null) canvas.WorldCamera = camera;
    }

    protected override void Start() => BuildPool();

    /// <summary>Builds the pool; its clones are hidden one frame later.</summary>
    void BuildPool()
    {
        var template = DamageLabel!;
        var parent = template.Transform.Parent;
        for (var i = 0; i < maxNumLabels; i++)
        {
            var clone = EngineObject.Instantiate(template, parent, false);
            clone.SceneObject.Name = template.SceneObject.Name + "_" + i.ToString(CultureInfo.InvariantCulture);
            clone.Transform.LocalPosition = Vector3.Zero;
            clone.Transform.LocalScale = Vector3.One;
            clone.Transform.LocalRotation = Quaternion.Identity;
            clone.IsActive = true;
            _labels.Add(clone);
        }
        _cacheRoutine = CacheRoutine();
        template.IsActive = false;
    }

    /// <summary>Leaves the new clones shown for one frame, then hides them.</summary>
    IEnumerator<object?> CacheRoutine()
    {
        yield return null;
        foreach (var label in _labels) label.IsActive = false;
    }

    public void SetDamage(float totalDamage, float armorDamage, Vector3 hitPoint, HitEffectType hitType, bool isCritical, bool canShowZeroDamage)
    {
        if (!EngineObject.IsAlive(_camera) || !EngineObject.IsAlive(_envCamera)) return;
        var amount = totalDamage - armorDamage;
        if (!(amount > 0f) && !canShowZeroDamage) return;
        var type = isCritical ? DamageLabelView.DamageType.Critical
            : hitType == HitEffectType.Head ? DamageLabelView.DamageType.Headshot : DamageLabelView.DamageType.Regular;
        if (TakeShown(amount, type) is not { } label) return;
        var angle = randomRange(minAngle, maxAngle);
        var camera = _envCamera!.Transform;
        // The right vector turned about the view's axis towards the camera's up: 0 degrees right, 90 up on screen.
        var radians = angle * MathF.PI / 180f;
        var direction = camera.Right * MathF.Cos(radians) + camera.Up * MathF.Sin(radians);
        label.followPosition = hitPoint;
        label.labelOffset = Vector3.Zero;
        var distance = Vector3.Distance(camera.Position, hitPoint);
        label.velocity = HudSpace.NormalizedOrZero(direction) * _pushVelocity * pushSpeedForDistanceCurve.Evaluate(distance);
        Place(label);
    }

    /// <summary>Shows a label of the given style at a given place, with no drift.</summary>
    public void ShowDamage(float damage, Vector3 position, Vector3 worldPosition, DamageLabelView.DamageType type)
    {
        if (TakeShown(damage, type) is not { } label) return;
        label.followPosition = worldPosition;
        label.labelOffset = Vector3.Zero;
        label.Transform.Position = position;
    }

    /// <summary>A label taken from the pool and shown with the amount in the style, still and at full life.</summary>
    DamageLabelView? TakeShown(float amount, DamageLabelView.DamageType type)
    {
        if (Take() is not { } label) return null;
        label.IsActive = true;
        label.SetText(FormatAmount(amount));
        label.lifeTimeLeft = labelLifeTime;
        label.velocity = Vector3.Zero;
        label.SetType(type);
        return label;
    }

    /// <summary>The amount rounded half to even, written as a plain integer.</summary>
    public static string FormatAmount(float amount)
    {
        var n = (long)MathF.Round(amount, MidpointRounding.ToEven);
        // A battle shows the same few amounts over and over: each is written once, not at every hit.
        if (n < 0 || n >= s_amounts.Length) return n.ToString(CultureInfo.InvariantCulture);
        return s_amounts[n] ??= n.ToString(CultureInfo.InvariantCulture);
    }

    static readonly string?[] s_amounts = new string?[10_000];

    /// <summary>A label to show, or none before the pool is built or with an empty pool.</summary>
    DamageLabelView? Take()
    {
        DamageLabelView? oldest = null;
        foreach (var label in _labels)
        {
            if (label.lifeTimeLeft <= 0f) return label;
            if (oldest is null || label.lifeTimeLeft < oldest.lifeTimeLeft) oldest = label;
        }
        return oldest;
    }

    void Place(DamageLabelView label)
    {
        if (label.RectTransform is { } rect) HudSpace.PlaceOverWorldPoint(rect, _envCamera!, label.followPosition + label.labelOffset);
    }

    protected override void Update() => Step(Platform.Engine.Time.DeltaTime);

    public void Step(float dt)
    {
        if (_cacheRoutine is { } cache && !cache.MoveNext()) _cacheRoutine = null;
        if (EngineObject.IsAlive(_camera) && EngineObject.IsAlive(_envCamera))
        {
            foreach (var label in _labels)
            {
                if (label.lifeTimeLeft <= 0f) continue;
                Place(label);
                label.lifeTimeLeft = MathF.Max(0f, label.lifeTimeLeft - dt);
                var t = 1f - label.lifeTimeLeft / labelLifeTime;
                label.velocity *= labelSpeedCurve.Evaluate(t);
                label.Alpha = labelAlphaCurve.Evaluate(t);
                if (label.label is not null) label.label.Transform.LocalScale = Vector3.One * labelSizeCurve.Evaluate(t);
                label.IsActive = label.lifeTimeLeft > 0f;
            }
        }
        foreach (var label in _labels) label.labelOffset += label.velocity * dt;
    }
}

/// <summary>One pooled damage number.</summary>
public class DamageLabelView : Behaviour
{
    public enum DamageType { Regular = 0, Headshot = 1, Critical = 2 }

    public Color _regularColor = new(1f, 1f, 1f, 1f);
    public int _regularSize = 80;
    public Color _headshotColor = new(1f, 1f, 1f, 1f);
    public int _headshotSize = 80;
    public Color _criticalColor = new(1f, 1f, 1f, 1f);
    public int _criticalSize = 80;
    public Label? label;
    public CanvasGroup? canvasGroup;
    public RectTransform? BoundsRect;
    public Vector3 followPosition;
    public Vector3 labelOffset;
    public Vector3 velocity;
    public float lifeTimeLeft;
    DamageType _type;
    bool _isActive;
    float _alpha = 1f;

    public RectTransform? RectTransform => SceneObject.GetComponent<RectTransform>();
    public DamageType Type => _type;
    public string Text => label?.Text ?? "";

    public bool IsActive
    {
        get => _isActive;
        set { _isActive = value; Apply(); }
    }

    public float Alpha
    {
        get => _alpha;
        set { _alpha = value; Apply(); }
    }

    void Apply()
    {
        if (canvasGroup is not null) canvasGroup.Alpha = _isActive ? _alpha : 0f;
    }

    public void SetText(string text)
    {
        if (label is not null) label.Text = text;
    }

    public void SetType(DamageType type)
    {
        _type = type;
        var (color, size) = type switch
        {
            DamageType.Regular => (_regularColor, _regularSize),
            DamageType.Headshot => (_headshotColor, _headshotSize),
            DamageType.Critical => (_criticalColor, _criticalSize),
            _ => throw new NotImplementedException("This damage type not implemented"),
        };
        if (label is null) return;
        label.Color = color;
        label.FontSize = size;
    }

    public bool IsIntersected(DamageLabelView other)
    {
        if (BoundsRect is null || other.BoundsRect is null) return false;
        var corners = new Vector3[4];
        BoundsRect.GetWorldCorners(corners);
        var a = (corners[0], corners[2]);
        other.BoundsRect.GetWorldCorners(corners);
        var b = (corners[0], corners[2]);
        return a.Item1.X < b.Item2.X && b.Item1.X < a.Item2.X && a.Item1.Y < b.Item2.Y && b.Item1.Y < a.Item2.Y;
    }
}
