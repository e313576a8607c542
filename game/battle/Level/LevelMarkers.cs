using Brask.Game.Battle.Loop;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Navigation;
using Platform.Engine.Physics;

namespace Brask.Game.Battle.Level;

/// <summary>Where the player enters the level.</summary>
public sealed class LevelEnter : Behaviour
{
    public const float SphereRadius = 0.2f;
}

/// <summary>A part of the level exit that reacts when the room's scenario is completed.</summary>
public abstract class LevelExitBase : Behaviour
{
    public virtual void ScenarioCompleted()
    {
    }
}

/// <summary>
/// The level exit: closed until the scenario is completed, then raises <see cref="OnExit"/> when the player's
/// character enters its trigger. Only the character tagged as the player passes, and only once: bots, projectiles
/// and a second entry while the room is ending must not end the room again.
/// </summary>
public sealed class LevelExit : LevelExitBase
{
    public const float SphereRadius = 0.2f;
    public const string PlayerTag = "Player";

    public SceneObject? _nextLevelObject;
    private bool _exitEnabled;
    private bool _passed;

    public event Action? OnExit;

    public bool exitEnabled => _exitEnabled;

    public Transform? exitPointTransform => GetComponent<Collider>()?.Transform;

    protected override void Awake()
    {
        if (_nextLevelObject is not null) _nextLevelObject.SetActive(false);
    }

    public override void ScenarioCompleted()
    {
        _exitEnabled = true;
        if (_nextLevelObject is not null) _nextLevelObject.SetActive(true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_exitEnabled || _passed || OnExit is null) return;
        if (!IsPlayer(other)) return;
        _passed = true;
        OnExit.Invoke();
    }

    /// <summary>The player's character: its controller's object carries the player tag.</summary>
    public static bool IsPlayer(Collider other) => other is CharacterController && other.Transform.Root.SceneObject.CompareTag(PlayerTag);
}

/// <summary>An effect shown once the exit opens.</summary>
public sealed class LevelExitFx : LevelExitBase
{
    public SceneObject _gameObject = null!;

    protected override void Awake() => _gameObject.SetActive(false);

    public override void ScenarioCompleted() => _gameObject.SetActive(true);
}

/// <summary>A wall that an animator trigger opens with the exit.</summary>
public sealed class LevelExitWall : LevelExitBase
{
    public Animator _animator = null!;
    public string _triggerName = "";

    public override void ScenarioCompleted() => _animator.SetTrigger(_triggerName);
}

/// <summary>Keeps its object and everything below it out of static batching.</summary>
public sealed class IgnoreByStaticBatching : Behaviour
{
}

/// <summary>On every level root; the stored paths are drawn in the editor only.</summary>
public sealed class Level : Behaviour
{
    public sealed class Path
    {
        public List<System.Numerics.Vector3> points = new();
    }

    public List<Path> _paths = new();

    public void SetPaths(IEnumerable<List<System.Numerics.Vector3>> paths) =>
        _paths = paths.Select(p => new Path { points = p }).ToList();
}

/// <summary>Links jump start points to landing points with one-way off-mesh links.</summary>
public static class JumpPoints
{
    public const string OffMeshLinkName = "OffMeshLink";
    public const float NavmeshSampleDist = 0.2f;
    public const float JumpMaxHeight = 5.0f;
    public const float JumpMaxForward = 2.5f;

    public static System.Collections.IEnumerator Prepare()
    {
        PrepareNow();
        yield break;
    }

    public static List<OffMeshLink> PrepareNow()
    {
        var links = new List<OffMeshLink>();
        var starts = new List<JumpPoint>();
        var ends = new List<JumpPoint>();
        foreach (var point in SceneObject.FindAll<JumpPoint>())
        {
            var p = point.Transform.Position;
            if (!NavMesh.SamplePosition(p, out _, NavmeshSampleDist, NavMesh.AllAreas)) continue;
            if (point.isEnd)
            {
                if (!Physics.Raycast(p, System.Numerics.Vector3.UnitY, JumpMaxHeight, LayerConsts.MoveMask)) ends.Add(point);
            }
            else starts.Add(point);
        }
        for (var i = starts.Count - 1; i >= 0; i--)
        {
            var s = starts[i].Transform.Position;
            JumpPoint? best = null;
            var bestForward = float.MaxValue;
            foreach (var end in ends)
            {
                var e = end.Transform.Position;
                if (e.Y > s.Y) continue;
                var dx = MathF.Abs(e.X - s.X);
                var dz = MathF.Abs(e.Z - s.Z);
                if (MathF.Min(dx, dz) >= 0.1f) continue;
                var forward = MathF.Max(dx, dz);
                if (forward < JumpMaxForward && forward < bestForward)
                {
                    best = end;
                    bestForward = forward;
                }
            }
            if (best is null) continue;
            ends.Remove(best);
            var linkObject = new SceneObject(OffMeshLinkName);
            linkObject.Transform.Position = s;
            var link = linkObject.AddComponent<OffMeshLink>();
            link.Activated = true;
            link.BiDirectional = false;
            link.Area = LayerConsts.JumpAreaNavMesh;
            link.StartTransform = starts[i].Transform;
            link.EndTransform = best.Transform;
            links.Add(link);
        }
        return links;
    }
}

/// <summary>The visible parts of one light shaft.</summary>
public sealed class GodRay : Behaviour
{
    public SceneObject[] _godRayObjects = [];
}

/// <summary>Marks the light whose direction the god rays must follow.</summary>
public sealed class GodRayLight : Behaviour
{
    public float _maxAngleDifference = 30f;

    public float MaxAngleDifference => _maxAngleDifference;
}

/// <summary>Switches off the light shafts that do not follow the marked light's direction.</summary>
public static class GodRayVisibility
{
    public static void Process()
    {
        var light = SceneObject.FindFirst<GodRayLight>();
        if (light is null)
        {
            Log("GodRayLight object not found, skipping");
            return;
        }
        var rays = SceneObject.FindAll<GodRay>();
        if (rays.Length == 0)
        {
            Log("No GodRay objects found, skipping");
            return;
        }
        foreach (var ray in rays)
        {
            var angle = Angle(light.Transform.Forward, ray.Transform.Forward);
            if (angle <= light.MaxAngleDifference) continue;
            Log(string.Format("Angle difference {0} greater than {1}, disabling GodRay", angle, light.MaxAngleDifference));
            foreach (var o in ray._godRayObjects) o.SetActive(false);
        }
    }

    public static float Angle(System.Numerics.Vector3 a, System.Numerics.Vector3 b)
    {
        var lengths = a.Length() * b.Length();
        if (lengths < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(System.Numerics.Vector3.Dot(a, b) / lengths, -1f, 1f)) * (180f / MathF.PI);
    }

    public static void Log(string message) => EngineLog.Info("[GRV] - " + message);
}
