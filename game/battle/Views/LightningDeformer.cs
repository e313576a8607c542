/*
 * Reshapes and flickers one bolt made of two meshes. Start takes the rest vertices and sizes the
 * jitter arrays, then RecalculateVertices builds a random strike from the rest shape and caches
 * the result. Update runs a timer; when it ends, a roll picks a new strike or an invisible spell.
 * Wobble then nudges the cached vertices and writes them to the meshes, so the drift carries over
 * from frame to frame until the next strike.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Audio;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Views;

/// <summary>
/// Animates one bolt: two meshes laid along local x from −15 to 15 (the bolt and its glow). At every strike it builds
/// a jagged random shape from their rest vertices; between strikes the shape wobbles and jitters; it flickers by
/// hiding itself for random spells.
/// </summary>
public class LightningDeformer : Behaviour
{
    public const string TintColorProperty = "_TintColor";

    public MeshFilter? _lightning;
    public MeshFilter? _glow;
    public LightningParameters Parameters = new();
    public bool stopSoundOnDisappear = true;
    public AudioSource? _audioSource;

    /// <summary>
    /// The rest shape, read at Start. Strikes distort clones of it, so distortion doesn't pile up
    /// from one strike to the next.
    /// </summary>
    public Vector3[] primaryVertices = [];
    public Vector3[] primaryGlowVertices = [];
    public float timer;
    public float timerEnd;
    public bool isEnabled = true;
    public float sinusYOffset, sinusZOffset, sinusSpeed;
    /// <summary>
    /// One entry per slice along x: randomnessY and randomnessZ hold the limits where the jitter
    /// turns round, the Curr arrays the swing so far.
    /// </summary>
    float[] randomnessY = [], randomnessZ = [], randomnessYCurr = [], randomnessZCurr = [];
    bool[] randomnessYCurrDirection = [], randomnessZCurrDirection = [];
    Vector3[] _lightningVertices = [];
    Vector3[] _glowVertices = [];
    MeshRenderer? _lightningRenderer;
    MeshRenderer? _glowRenderer;

    /// <summary>Jitter slices: a quarter of the bolt's vertex count.</summary>
    public int sliceCount => randomnessY.Length;

    public bool isShown => _lightningRenderer?.Enabled ?? isEnabled;

    protected override void Awake()
    {
        // Fetched in Awake because CheckParameters, called from Start, tints through these
        // renderers.
        _lightningRenderer = _lightning?.SceneObject.GetComponent<MeshRenderer>();
        _glowRenderer = _glow?.SceneObject.GetComponent<MeshRenderer>();
    }

    protected override void Start()
    {
        CheckParameters();
        primaryVertices = _lightning?.Mesh?.Vertices ?? [];
        primaryGlowVertices = _glow?.Mesh?.Vertices ?? [];
        // With 400 vertices there are 100 slices.
        var n = primaryVertices.Length / 4;
        randomnessY = new float[n];
        randomnessZ = new float[n];
        randomnessYCurr = new float[n];
        randomnessZCurr = new float[n];
        randomnessYCurrDirection = new bool[n];
        randomnessZCurrDirection = new bool[n];
        RecalculateVertices();
        var p = Parameters;
        timerEnd = U(p.lifetimeLowerLimit, p.lifetimeUpperLimit);
        timer = 0f;
        sinusYOffset = U(0f, 6.5f);
        sinusZOffset = U(0f, 6.5f);
        sinusSpeed = U(0.5f, 1.5f);
        if (isEnabled) PlaySound();
    }

    /// <summary>
    /// Also pushes the tint to both renderers, so SetParameters recolours a running bolt at once.
    /// </summary>
    public void CheckParameters()
    {
        var p = Parameters;
        if (p.lifetimeUpperLimit < 0f) p.lifetimeUpperLimit = 0f;
        if (p.invisibleTimeUpperLimit < 0f) p.invisibleTimeUpperLimit = 0f;
        SetColor(p.color, _lightningRenderer);
        SetColor(p.color, _glowRenderer);
    }

    static void SetColor(Color color, MeshRenderer? holder)
    {
        if (holder?.Material is not { } material) return;
        material.SetColor(TintColorProperty, color);
        holder.Material = material;
    }

    public void SetParameters(LightningParameters parameters)
    {
        Parameters = parameters;
        CheckParameters();
    }

    public void PlaySound() => _audioSource?.Play();

    public void StopSound() => _audioSource?.Stop();

    /// <summary>
    /// Reads 0 while the bolt is hidden, although the timer keeps running through the invisible
    /// spell.
    /// </summary>
    public float getCurrentLifetime() => _lightningRenderer is { Enabled: true } ? timer : 0f;

    public float getCurrentLifetimeEnd() => timerEnd;

    static float U(float a, float b) => EngineRandom.Range(a, b);

    /// <summary>
    /// Maps x from -15..15 to an index: with n 100, x = 0 gives 50, and x = 15 gives 100, clamped
    /// to 99. It needs n of at least 1, as Math.Clamp throws when the maximum is below the minimum.
    /// </summary>
    static int Slice(float x, int n) => (int)Math.Clamp((x + 15f) / 30f * n, 0f, n - 1);

    /// <summary>A new strike: the jagged shape rebuilt from the rest vertices.</summary>
    public void RecalculateVertices()
    {
        var n = randomnessY.Length;
        var v = (Vector3[])primaryVertices.Clone();
        var normals = _lightning?.Mesh?.Normals ?? [];
        if (_lightning?.Mesh is { } boltMesh) boltMesh.Vertices = primaryVertices;
        // Thins the bolt by moving each vertex 0.02 against its normal; this needs a normal for
        // each vertex.
        for (var i = 0; i < v.Length; i++) v[i] += normals[i] * -0.02f;
        if (_glow?.Mesh is { } glowMesh) glowMesh.Vertices = primaryGlowVertices;
        var g = (Vector3[])primaryGlowVertices.Clone();
        // One random pair per slice, shared by bolt and glow so that both bend at the same places,
        // the glow by less.
        var ry = new float[n];
        var rz = new float[n];
        for (var j = 0; j < n; j++)
        {
            ry[j] = U(-1f, 1f);
            rz[j] = U(-1f, 1f);
        }
        var p = Parameters;
        Zigzag(v, ry, rz, n, p.lightningFuzziness * 0.13f);
        Zigzag(g, ry, rz, n, p.lightningFuzziness * 0.06f);
        // Phases are drawn once for both meshes, so the glow follows the bolt's curve. The range
        // covers a full sine period, about 6.28.
        Span<float> r = stackalloc float[6];
        for (var k = 0; k < 6; k++) r[k] = U(0f, 6.5f);
        BigShape(v, p, r);
        BigShape(g, p, r);
        if (_lightning?.Mesh is { } bm) bm.Vertices = v;
        if (_glow?.Mesh is { } gm) gm.Vertices = g;
        for (var j = 0; j < n; j++)
        {
            randomnessY[j] = U(0.05f, 0.25f);
            randomnessZ[j] = U(0.05f, 0.25f);
            randomnessYCurr[j] = 0f;
            randomnessZCurr[j] = 0f;
            randomnessYCurrDirection[j] = EngineRandom.Range(0, 2) == 0;
            randomnessZCurrDirection[j] = EngineRandom.Range(0, 2) == 0;
        }
        // Has to follow the mesh writes: Wobble continues from these arrays and would otherwise
        // put the old shape back over the new strike.
        CacheVertices();
    }

    static void Zigzag(Vector3[] points, float[] ry, float[] rz, int n, float size)
    {
        for (var i = 0; i < points.Length; i++)
        {
            var k = Slice(points[i].X, n);
            points[i].Y += size * ry[k];
            points[i].Z += size * rz[k];
        }
    }

    /// <summary>The big sine shape, tapered towards the ends.</summary>
    public static void BigShape(Vector3[] points, LightningParameters p, ReadOnlySpan<float> r)
    {
        var a = p.lightningAmplitude;
        for (var i = 0; i < points.Length; i++)
        {
            var x = points[i].X;
            // 1.57 is about half pi, so the cosine is 1 in the middle and close to 0 at x = ±15.
            var c = MathF.Cos(x / 15f * 1.57f);
            float t;
            // Sets a floor for the taper: with a = 2 and targetSize = 1 it is 0.5, so the ends
            // keep half the swing. A floor above 1 applies along the whole bolt. The zero check
            // avoids a division by zero.
            if (a != 0f && c < p.targetSize / a) t = p.targetSize / a;
            else
            {
                t = MathF.Min(c, 1f);
                if (a == 0f) t = MathF.Max(t, 0f);
            }
            points[i].Y += a * MathF.Sin(r[0] + 0.1f * x) * 2.1f * t;
            points[i].Y += a * MathF.Sin(r[1] + 0.4f * x) * 0.7f * t;
            // This fine ripple is neither tapered nor scaled by the amplitude, so it remains even
            // at amplitude 0.
            points[i].Y += 0.14f * MathF.Sin(r[0] + 1.5f * x) * MathF.Sin(r[2] + 0.2f * x);
            points[i].Z += a * MathF.Sin(r[3] + 0.1f * x) * 2.1f * t;
            points[i].Z += a * MathF.Sin(r[4] + 0.4f * x) * 0.7f * t;
            points[i].Z += 0.54f * MathF.Sin(r[3] + 1.5f * x) * MathF.Sin(r[5] + 0.2f * x);
        }
    }

    public void CacheVertices()
    {
        _lightningVertices = _lightning?.Mesh?.Vertices ?? [];
        _glowVertices = _glow?.Mesh?.Vertices ?? [];
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        var p = Parameters;
        timer += dt;
        if (timer >= timerEnd)
        {
            var show = true;
            // Only a shown bolt rolls: a draw of 0.3 against a probability of 0.4 hides it. A
            // hidden one returns after a single spell.
            if (isEnabled) show = U(0f, 1f) > p.probabilityOfDisappearing;
            isEnabled = show;
            if (show)
            {
                SetShown(true);
                RecalculateVertices();
                sinusYOffset = U(0f, 6.5f);
                sinusZOffset = U(0f, 6.5f);
                sinusSpeed = U(0.5f, 1.5f);
                // Subtracting instead of zeroing carries the time past the end into the next
                // spell.
                timer -= timerEnd;
                timerEnd = U(p.lifetimeLowerLimit, p.lifetimeUpperLimit);
                StopSound();
                PlaySound();
            }
            else
            {
                SetShown(false);
                timer -= timerEnd;
                timerEnd = U(p.invisibleTimeLowerLimit, p.invisibleTimeUpperLimit);
                if (stopSoundOnDisappear) StopSound();
            }
        }
        Wobble(Time.Now, Time.SmoothDeltaTime);
    }

    void SetShown(bool on)
    {
        if (_lightningRenderer is not null) _lightningRenderer.Enabled = on;
        if (_glowRenderer is not null) _glowRenderer.Enabled = on;
    }

    void Wobble(float now, float d)
    {
        var p = Parameters;
        var n = randomnessY.Length;
        var s = p.lightningAmplitude * sinusSpeed;
        // Jitter is skipped on slow frames, where its steps would jump.
        var jitter = d < 0.05f;
        for (var i = 0; i < _lightningVertices.Length; i++)
        {
            ref var v = ref _lightningVertices[i];
            var w = MathF.Cos(v.X / 15f * 1.57f);
            // Adds to the cached vertex, so the wobble builds up until the next strike. The cosine
            // fades it towards the ends.
            v.Y += s * MathF.Sin(sinusYOffset + now + 0.1f * v.X) * 0.03f * w;
            v.Z += s * MathF.Sin(sinusZOffset + now + 0.1f * v.X) * 0.03f * w;
            // The meshes may differ in vertex count, so the glow index is checked separately.
            if (i < _glowVertices.Length)
            {
                ref var g = ref _glowVertices[i];
                var wg = MathF.Cos(g.X / 15f * 1.57f);
                g.Y += s * MathF.Sin(sinusYOffset + now + 0.1f * g.X) * 0.03f * wg;
                g.Z += s * MathF.Sin(sinusZOffset + now + 0.1f * g.X) * 0.03f * wg;
            }
            if (!jitter) continue;
            var k = Slice(v.X, n);
            // Four slices at each end take no jitter, which holds the ends in place: with n 100,
            // slices 4 to 95 move.
            if (k < 4 || k >= n - 4) continue;
            v.Y += p.lightningAgility * d * 2f * (randomnessYCurrDirection[k] ? 1f : -1f);
            v.Z += p.lightningAgility * d * 2f * (randomnessZCurrDirection[k] ? 1f : -1f);
        }
        // Swings advance after the vertex loop, so the vertices of one slice share a direction
        // within a frame.
        if (jitter)
            for (var j = 0; j < n; j++)
            {
                Step(ref randomnessYCurr[j], ref randomnessYCurrDirection[j], randomnessY[j], d);
                Step(ref randomnessZCurr[j], ref randomnessZCurrDirection[j], randomnessZ[j], d);
            }
        if (_lightning?.Mesh is { } bm) bm.Vertices = _lightningVertices;
        if (_glow?.Mesh is { } gm) gm.Vertices = _glowVertices;
    }

    /// <summary>
    /// Moves the swing at 4.5 per second and turns it at ±limit: with a limit of 0.25, one pass
    /// between the two takes about 0.11 seconds. The swing may overshoot the limit by part of a
    /// step.
    /// </summary>
    static void Step(ref float current, ref bool up, float limit, float d)
    {
        current += (up ? 1f : -1f) * d * 4.5f;
        if (current >= limit) up = false;
        else if (current <= -limit) up = true;
    }
}
