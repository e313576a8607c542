/*
 * Decides where bots may appear in a level. SpawnPointsCollection is initialised from a finished
 * level result, collects the scene's SpawnPoint objects, marks which can be reached, then which
 * suit large bots, and drops the rest. After that, GetRandomPoints refreshes the death zones,
 * builds zones from the spawn's type and draws random available points inside them. The points
 * hold their own state, and each handed-out point stays busy until its own update frees it. Zones
 * only answer whether a position lies inside.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Brask.Reference.Battle;
using Gameplay.ECS;
using Platform.Engine;
using Platform.Engine.Navigation;
using Platform.Engine.Physics;
using Platform.Engine.Rendering;
using Portable.Reference.Gameplay.Director;

namespace Brask.Game.Battle.Level;

/// <summary>A candidate position for bots; handed out at most once every <see cref="BusyDuration"/> seconds.</summary>
public sealed class SpawnPoint : Behaviour
{
    public const float BusyDuration = 2f;
    public const float SphereRadius = 0.2f;
    public static readonly Color EnabledColor = new(1f, 0.4608f, 0.0078f, 1f);
    public static readonly Color DisabledColor = new(0.25f, 0.25f, 0.25f, 1f);

    private bool _reachable;
    private bool _fatty;
    private bool _busy;
    private float _busyStartedAt;
    /// <summary>
    /// Both death zone flags are as old as the last GetRandomPoints call, which recomputes them
    /// before it chooses.
    /// </summary>
    private bool _inPlayerDeathZone;
    private bool _inMobDeathZone;

    /// <summary>Game time; a clock of its own can be set for tests.</summary>
    public static Func<float> Clock = () => Time.Now;

    /// <summary>
    /// Reachability starts out false, so no point can be handed out before MarkUnreachablePoints
    /// has approved it.
    /// </summary>
    public bool Available => _reachable && !_busy && !_inPlayerDeathZone && !_inMobDeathZone;
    public bool Fatty => _fatty;
    public bool Reachable => _reachable;
    public bool Busy => _busy;
    public float CurrentTime => Clock();

    /// <summary>
    /// Calling it again while the point is busy restarts the wait.
    /// </summary>
    public void SetBusy()
    {
        _busy = true;
        _busyStartedAt = CurrentTime;
    }

    public void SetReachable(bool value) => _reachable = value;
    /// <summary>
    /// There is no way back: once set, the mark stays for the life of the point.
    /// </summary>
    public void SetFatty() => _fatty = true;
    public void SetInPlayerDeathZone(bool value) => _inPlayerDeathZone = value;
    public void SetInMobDeathZone(bool value) => _inMobDeathZone = value;

    /// <summary>Frees the point once its busy time is over.</summary>
    public void Tick()
    {
        // A point made busy at 10.0 is freed by the first tick at or after 12.0, so the real wait
        // is up to a frame longer.
        if (_busy && CurrentTime - _busyStartedAt >= BusyDuration) _busy = false;
    }

    protected override void Update() => Tick();
}

/// <summary>
/// The shape of a place to spawn in. ChooseInZone needs only Contains, so each spawn type can bring
/// its own shape and share the filtering and the random draw.
/// </summary>
public interface ISpawnZone
{
    bool Contains(Vector3 position);
    void DrawGizmo();
}

public sealed class SpawnZoneBounds : ISpawnZone
{
    private readonly Bounds _bounds;
    private readonly Color _color;

    public SpawnZoneBounds(Bounds bounds, Color color)
    {
        _bounds = bounds;
        _color = color;
    }

    public Bounds Bounds => _bounds;

    // Faces included.
    public bool Contains(Vector3 p) =>
        p.X >= _bounds.Min.X && p.X <= _bounds.Max.X && p.Y >= _bounds.Min.Y && p.Y <= _bounds.Max.Y && p.Z >= _bounds.Min.Z && p.Z <= _bounds.Max.Z;

    public void DrawGizmo()
    {
    }
}

/// <summary>A ring sector around the player: radii, a heading in degrees and a full opening in degrees.</summary>
public sealed class SpawnZonePlayer : ISpawnZone
{
    public const int Sectors = 10;
    private readonly Vector3 _position;
    private readonly Quaternion _rotation;
    private readonly float _minRadius;
    private readonly float _maxRadius;
    private readonly float _angle;
#pragma warning disable CS0169 // the sector's drawing mesh; only an editor view would build it
    private readonly Mesh? _gizmoMesh;
#pragma warning restore CS0169

    public SpawnZonePlayer(Vector3 position, float heading, float minRadius, float maxRadius, float angle)
    {
        _position = position;
        // Only the heading is used, so the sector stays level however the player is tilted.
        _rotation = QuaternionMath.Euler(0, heading, 0);
        _minRadius = minRadius;
        _maxRadius = maxRadius;
        _angle = angle;
    }

    public bool Contains(Vector3 position)
    {
        // Undoing the heading puts the sector's middle on the local Z axis. The distance and angle
        // then use X and Z only, so height plays no part and points on other floors count as well.
        var local = Vector3.Transform(position - _position, Quaternion.Inverse(_rotation));
        var d = MathF.Sqrt(local.X * local.X + local.Z * local.Z);
        if (d < _minRadius || d > _maxRadius) return false;
        // The angle is 0 straight ahead and grows alike to both sides, hence the comparison with
        // half the opening: an opening of 90 accepts up to 45 degrees left or right.
        var angle = MathF.Abs(MathF.Atan2(local.X, local.Z) * (180f / MathF.PI));
        return angle <= _angle / 2f;
    }

    public void DrawGizmo()
    {
    }
}

/// <summary>Marks a handed-out point for editor drawing; it contains nothing.</summary>
public sealed class SpawnZonePoint(Vector3 position, float creationTime) : ISpawnZone
{
    public static readonly Color Color = new(1, 0, 1, 1);
    public const float Width = 0.2f;
    public const float MaxHeight = 3f;
    private readonly Vector3 _position = position;
    private readonly float _creationTime = creationTime;
    public Vector3 Position => _position;
    public float CreationTime => _creationTime;
    public bool Contains(Vector3 position) => false;

    public void DrawGizmo()
    {
    }
}

/// <summary>
/// The level's usable spawn points: drops the unreachable ones, notes those that suit large bots, and answers the
/// director's requests with random free points in a zone, widening the zone step by step when it yields too few.
/// </summary>
public sealed class SpawnPointsCollection : Behaviour
{
    public const string ObjectName = "SpawnPointsCollection";
    public const float MinDistanceToNavMesh = 0.5f;
    public const float ZoneHeight = 5f;
    public const float TemporallyDrawnBoundsDuration = 2f;
    /// <summary>
    /// Lifts the sight test from the point on the floor to the middle of the bot's body, so a low
    /// obstacle that hides only the floor does not make the point count as unseen.
    /// </summary>
    public static readonly Vector3 MobBodyCenterShift = new(0, 1.8f, 0);
    public static readonly Color EnterExitZonesColor = new(0, 1, 0, 0.5f);
    public static readonly Color SideZonesColor = new(0, 0, 1, 0.5f);
    public static int CollisionMask => LayerConsts.MoveShootColliderMask;

    private SuperContext _superContext = null!;
    private FilteredGroup<GameEntity> _activeCharacterGroup = null!;
    private Camera? _environmentCamera;
    private ScenarioCommonConfig _scenarioCommonConfig = null!;
    private LevelGeneratorResult _levelGeneratorResult = null!;
    private FilteredGroup<GameEntity> _botsGroup = null!;
    private List<SpawnPoint> _spawnPoints = new();
    /// <summary>
    /// The last pose read by RefreshPlayerPose; player sectors, side boxes and the player's death
    /// zone are all placed by it.
    /// </summary>
    private Vector3 _playerPosition;
    private Quaternion _playerRotation = Quaternion.Identity;
    private Bounds _enterZoneBounds;
    private Bounds _exitZoneBounds;
    private SpawnZoneBounds _enterZone = null!;
    private SpawnZoneBounds _exitZone = null!;
    private readonly List<(ISpawnZone zone, float time)> _temporallyDrawnGizmos = new();
    private readonly List<GameEntity> _bots = new();

    /// <summary>Draws indices for the random choice; the engine's global random unless a test sets another.</summary>
    public Func<int, int> RandomIndex = count => EngineRandom.Range(0, count);

    public IReadOnlyList<SpawnPoint> Points => _spawnPoints;
    public Bounds EnterZoneBounds => _enterZoneBounds;
    public Bounds ExitZoneBounds => _exitZoneBounds;

    /// <summary>
    /// Init follows in the same call because Update reads the character group that Init sets; a
    /// component added without it would fail on its first update.
    /// </summary>
    public static SpawnPointsCollection Create(Transform parent, SuperContext context, ScenarioCommonConfig config, LevelGeneratorResult result)
    {
        var o = new SceneObject(ObjectName);
        o.Transform.SetParent(parent, false);
        var collection = o.AddComponent<SpawnPointsCollection>();
        collection.Init(context, config, result);
        return collection;
    }

    /// <summary>
    /// The enter and exit boxes are computed here once, so the result must already hold its entry
    /// and exit tiles. Its size, enter direction and navigation surfaces are read later, when they
    /// are needed.
    /// </summary>
    public void Init(SuperContext context, ScenarioCommonConfig config, LevelGeneratorResult result)
    {
        _superContext = context;
        _scenarioCommonConfig = config;
        _levelGeneratorResult = result;
        _activeCharacterGroup = context.gameContext.GetFilteredGroup(GameMatcher.Character, GameMatcher.AllOf(GameMatcher.Character, GameMatcher.ActiveCharacter));
        _botsGroup = Scenario.LiveBots(context.gameContext);
        _enterZoneBounds = ZoneBox(TileCentre(result.EnterPosition), result.EnterDirection, config.EnterZoneWidth, config.EnterZoneLength, ZoneHeight);
        _exitZoneBounds = ZoneBox(TileCentre(result.ExitPosition), result.ExitDirection, config.ExitZoneWidth, config.ExitZoneLength, ZoneHeight);
        _enterZone = new SpawnZoneBounds(_enterZoneBounds, EnterExitZonesColor);
        _exitZone = new SpawnZoneBounds(_exitZoneBounds, EnterExitZonesColor);
    }

    /// <summary>
    /// Reverses the tile arithmetic of LevelGeneratorResult: column 2, row 1 becomes X 25, Z -15.
    /// The height of 1.5 is the middle of the zone boxes, which at 5 high reach from -1 to 4.
    /// </summary>
    public static Vector3 TileCentre((int x, int y) tile) => new((tile.x + 0.5f) * 10f, 1.5f, (tile.y + 0.5f) * -10f);

    /// <summary>A strip of depth w against the tile's side facing the direction, l long along it.</summary>
    public static Bounds ZoneBox(Vector3 c, Direction direction, float w, float l, float h) => direction switch
    {
        Direction.North => new Bounds(c + new Vector3(0, 0, (10 - w) / 2), new Vector3(l, h, w)),
        Direction.East => new Bounds(c + new Vector3((10 - w) / 2, 0, 0), new Vector3(w, h, l)),
        Direction.South => new Bounds(c + new Vector3(0, 0, (w - 10) / 2), new Vector3(l, h, w)),
        Direction.West => new Bounds(c + new Vector3((w - 10) / 2, 0, 0), new Vector3(w, h, l)),
        _ => throw new ArgumentOutOfRangeException("direction", direction, null),
    };

    protected override void Update() => RefreshPlayerPose();

    public void RefreshPlayerPose()
    {
        // Unless there is exactly one active character, the previous pose is kept, so requests
        // made meanwhile still work around the last known place.
        if (_activeCharacterGroup.count != 1) return;
        var player = _activeCharacterGroup.GetSingleEntity()!;
        var t = player.transform.transform;
        _playerPosition = t.Position;
        _playerRotation = t.Rotation;
    }

    public void CollectSpawnPointsOnScene() => _spawnPoints = SceneObject.FindAll<SpawnPoint>().ToList();

    /// <summary>Adds points directly (hand-made tests and tools).</summary>
    public void SetSpawnPoints(IEnumerable<SpawnPoint> points) => _spawnPoints = points.ToList();

    public System.Collections.IEnumerator MarkUnreachablePointsAsync(Vector3 enter, Vector3 exit)
    {
        MarkUnreachablePoints(enter, exit);
        yield return null;
    }

    /// <summary>
    /// A point is reachable if a complete path leads from it to the enter or the exit position. Run
    /// it after the points are collected and before the large-bot marking and the removal, which
    /// both read its outcome.
    /// </summary>
    public void MarkUnreachablePoints(Vector3 enter, Vector3 exit)
    {
        var path = new NavMeshPath();
        foreach (var point in _spawnPoints)
        {
            var p = point.Transform.Position;
            // Filters out points with no navigation mesh within 0.5 units, which spares the path
            // searches. The sampled position is discarded; the paths start from the point itself.
            if (!NavMesh.SamplePosition(p, out _, MinDistanceToNavMesh, NavMesh.AllAreas))
            {
                point.SetReachable(false);
                continue;
            }
            // The status is checked too, because a path that stops short of its target does not
            // count. The exit is tried only when the enter fails.
            var reachable = NavMesh.CalculatePath(p, enter, NavMesh.AllAreas, path) && path.Status == NavMeshPathStatus.PathComplete;
            if (!reachable) reachable = NavMesh.CalculatePath(p, exit, NavMesh.AllAreas, path) && path.Status == NavMeshPathStatus.PathComplete;
            point.SetReachable(reachable);
        }
    }

    /// <summary>
    /// Marks the points where large bots fit by sampling the mesh built for them. It must run to
    /// its end, since the normal surface is switched off in between.
    /// </summary>
    public System.Collections.IEnumerator MarkFattyPointsAsync()
    {
        if (_levelGeneratorResult.PrecalculatedNavMesh)
        {
            // A hand-made level is not sampled for large bots, so every point is taken to suit
            // them.
            foreach (var point in _spawnPoints) point.SetFatty();
            yield break;
        }
        // Without a surface for large bots no point is marked, and requests for such bots then
        // find no candidates.
        if (_levelGeneratorResult.NavMeshSurfaceFatty is not { } fatty) yield break;
        var normal = _levelGeneratorResult.NavMeshSurface;
        // Sampling covers all active meshes, so the normal surface has to be off, or its wider
        // area would let cramped points pass. The yield leaves a frame between the swap and the
        // sampling.
        normal!.SceneObject.SetActive(false);
        fatty.SceneObject.SetActive(true);
        yield return null;
        foreach (var point in _spawnPoints)
            if (point.Reachable && NavMesh.SamplePosition(point.Transform.Position, out _, MinDistanceToNavMesh, NavMesh.AllAreas)) point.SetFatty();
        normal.SceneObject.SetActive(true);
        fatty.SceneObject.SetActive(false);
        yield return null;
    }

    /// <summary>
    /// Points never checked count as unreachable, so calling this before MarkUnreachablePoints
    /// would empty the list. The objects are switched off first, while the list still holds them.
    /// </summary>
    public void RemoveUnreachableSpawnPoints()
    {
        foreach (var point in _spawnPoints)
            if (!point.Reachable) point.SceneObject.SetActive(false);
        _spawnPoints.RemoveAll(p => !p.Reachable);
    }

    /// <summary>
    /// Returns up to the requested number of points and marks them busy. The list can be shorter or
    /// empty, so callers must go by its length.
    /// </summary>
    public List<SpawnPoint> GetRandomPoints(SpawnData data)
    {
        var spawn = data.SpawnRef;
        RefreshDeathZones();
        var candidates = spawn.bot!.prototype!.fatty ? _spawnPoints.Where(p => p.Fatty).ToList() : _spawnPoints.ToList();
        var chosen = ChooseByType(spawn, candidates, data.BotsToSpawn, spawn.visibility);
        // When the visibility rule leaves too few, the shortfall is filled from a sector around
        // the player with visibility ignored, whatever the spawn type: 5 wanted and 3 found means
        // 2 more.
        if (chosen.Count < data.BotsToSpawn && spawn.visibility != Visibility.All)
        {
            // The points chosen so far are not busy yet and would still pass as available, so they
            // are taken out here to avoid handing one out twice.
            var rest = candidates.Where(p => !chosen.Contains(p)).ToList();
            chosen.AddRange(ChooseInSector(spawn, rest, data.BotsToSpawn - chosen.Count, Visibility.All));
        }
        foreach (var point in chosen)
        {
            point.SetBusy();
            _temporallyDrawnGizmos.Add((new SpawnZonePoint(point.Transform.Position, point.CurrentTime), point.CurrentTime));
        }
        return chosen;
    }

    private void RefreshDeathZones()
    {
        var r = _scenarioCommonConfig.SpawnDeathZoneR;
        _botsGroup.GetEntities(_bots);
        foreach (var point in _spawnPoints)
        {
            var p = point.Transform.Position;
            // Distances include height, and a point exactly at the radius is outside the death
            // zone.
            point.SetInPlayerDeathZone(Vector3.Distance(p, _playerPosition) < r);
            var nearBot = false;
            foreach (var bot in _bots)
            {
                if (Vector3.Distance(p, bot.transform.transform.Position) < r)
                {
                    nearBot = true;
                    break;
                }
            }
            point.SetInMobDeathZone(nearBot);
        }
    }

    /// <summary>
    /// Player and side zones widen in steps when they yield too little; the enter and exit zones
    /// have a fixed size and get a single try.
    /// </summary>
    private List<SpawnPoint> ChooseByType(SpawnRef spawn, List<SpawnPoint> candidates, int count, Visibility visibility) => spawn.spawnType switch
    {
        SpawnType.Player => ChooseInSector(spawn, candidates, count, visibility),
        SpawnType.Side => ChooseInSide(spawn, candidates, count, visibility),
        SpawnType.Enter => ChooseInZone(_enterZone, candidates, count, visibility),
        SpawnType.Exit => ChooseInZone(_exitZone, candidates, count, visibility),
        _ => throw new ArgumentOutOfRangeException(nameof(spawn), spawn.spawnType, null),
    };

    /// <summary>
    /// Draws without repeats: each pick leaves the pool, so RandomIndex must return an index from 0
    /// to one below the count it is given. A small pool is returned whole, in random order.
    /// </summary>
    public List<SpawnPoint> ChooseInZone(ISpawnZone zone, List<SpawnPoint> candidates, int count, Visibility visibility)
    {
        var pool = candidates.Where(p => p.Available && zone.Contains(p.Transform.Position)).ToList();
        if (visibility != Visibility.All)
        {
            var camera = EnvironmentCamera();
            // Visibility cannot be judged without a camera, so nothing is chosen; GetRandomPoints
            // then falls back to its search that ignores visibility.
            if (camera is null) return new List<SpawnPoint>();
            // Visible keeps the points that are seen; the other restricted setting keeps those
            // that are not.
            pool = pool.Where(p => IsSeen(camera, p.Transform.Position + MobBodyCenterShift) == (visibility == Visibility.Visible)).ToList();
        }
        var result = new List<SpawnPoint>();
        while (pool.Count > 0 && result.Count < count)
        {
            var i = RandomIndex(pool.Count);
            result.Add(pool[i]);
            pool.RemoveAt(i);
        }
        return result;
    }

    private Camera? EnvironmentCamera()
    {
        // The camera is looked up again only when the remembered one is gone.
        if (EngineObject.IsAlive(_environmentCamera)) return _environmentCamera;
        var e = _superContext.gameContext.GetGroup(GameMatcher.Camera).GetSingleEntity();
        return _environmentCamera = e?.camera.camera;
    }

    private static bool IsSeen(Camera camera, Vector3 p)
    {
        var v = camera.WorldToViewportPoint(p);
        // Outside the 0 to 1 viewport square or not in front of the camera means unseen. Rejecting
        // zero depth also keeps the distance below above zero for the division.
        if (v.X < 0 || v.X > 1 || v.Y < 0 || v.Y > 1 || v.Z <= 0) return false;
        var origin = camera.Transform.Position;
        var toPoint = p - origin;
        var distance = toPoint.Length();
        // The ray ends at the body's centre, so only colliders between it and the camera hide the
        // point.
        return !Physics.Raycast(origin, toPoint / distance, distance, CollisionMask);
    }

    /// <summary>
    /// Widens in two phases: first both radii move to their limits at the spawn's own opening, then
    /// the opening moves to its limit. The first try with enough points wins; otherwise the last
    /// and widest one is returned, short as it is.
    /// </summary>
    private List<SpawnPoint> ChooseInSector(SpawnRef spawn, List<SpawnPoint> candidates, int count, Visibility visibility)
    {
        var c = _scenarioCommonConfig;
        var n = c.ExtensionSteps;
        var heading = YawOf(_playerRotation) + spawn.Rotation;
        var choice = new List<SpawnPoint>();
        float min = spawn.MinRadius, max = spawn.MaxRadius;
        for (var i = 0; i <= n; i++)
        {
            var t = (float)i / n;
            // With a minimum radius of 4, a limit of 2 and 4 steps, the tries use 4, 3.5, 3, 2.5
            // and 2.
            min = spawn.MinRadius + (c.MinRadiusLimit - spawn.MinRadius) * t;
            max = spawn.MaxRadius + (c.MaxRadiusLimit - spawn.MaxRadius) * t;
            // Each try starts afresh from all candidates and replaces the previous choice, so
            // points from a narrower try get no preference.
            choice = ChooseInZone(new SpawnZonePlayer(_playerPosition, heading, min, max, spawn.Angle), candidates, count, visibility);
            if (choice.Count >= count) return choice;
        }
        for (var j = 0; j <= n; j++)
        {
            var angle = spawn.Angle + (c.AngleLimit - spawn.Angle) * j / n;
            // The radii keep their values from the end of the first loop, which are the limits.
            choice = ChooseInZone(new SpawnZonePlayer(_playerPosition, heading, min, max, angle), candidates, count, visibility);
            if (choice.Count >= count) return choice;
        }
        return choice;
    }

    /// <summary>
    /// Grows the box's width and length together towards their limits, while its side and gap stay
    /// fixed. As in the sector search, each try replaces the last.
    /// </summary>
    private List<SpawnPoint> ChooseInSide(SpawnRef spawn, List<SpawnPoint> candidates, int count, Visibility visibility)
    {
        var c = _scenarioCommonConfig;
        var n = c.ExtensionSteps;
        var choice = new List<SpawnPoint>();
        for (var i = 0; i <= n; i++)
        {
            var t = (float)i / n;
            var width = spawn.Width + (c.WidthLimit - spawn.Width) * t;
            var length = spawn.Length + (c.LengthLimit - spawn.Length) * t;
            var box = SideBox(spawn.Direction, width, length, spawn.Gap);
            choice = ChooseInZone(new SpawnZoneBounds(box, SideZonesColor), candidates, count, visibility);
            if (choice.Count >= count) return choice;
        }
        return choice;
    }

    /// <summary>
    /// Lays a box along one side of the level, g in from the edge and centred on the player along
    /// that side. The level spans X from 0 to W and Z from 0 down to -D: with W 40, w 6 and g 1 the
    /// east box covers X 33 to 39.
    /// </summary>
    public Bounds SideBox(Direction direction, float w, float l, float g)
    {
        var compass = ToCompass(direction, _levelGeneratorResult.EnterDirection);
        var W = 10f * _levelGeneratorResult.Width;
        var D = 10f * _levelGeneratorResult.Height;
        var p = _playerPosition;
        return compass switch
        {
            Direction.North => new Bounds(new Vector3(p.X, 1.5f, -w / 2 - g), new Vector3(l, 5, w)),
            Direction.East => new Bounds(new Vector3(W - w / 2 - g, 1.5f, p.Z), new Vector3(w, 5, l)),
            Direction.South => new Bounds(new Vector3(p.X, 1.5f, -D + w / 2 + g), new Vector3(l, 5, w)),
            Direction.West => new Bounds(new Vector3(w / 2 + g, 1.5f, p.Z), new Vector3(w, 5, l)),
            _ => throw new ArgumentOutOfRangeException("direction", compass, null),
        };
    }

    /// <summary>A level-relative direction turned into a compass one by the level's enter direction.</summary>
    public static Direction ToCompass(Direction direction, Direction enterDirection)
    {
        if (direction is Direction.North or Direction.East or Direction.South or Direction.West) return direction;
        // Checked only for relative directions, since compass ones have already returned and do
        // not depend on the entry.
        if (enterDirection is < Direction.North or > Direction.West) throw new ArgumentOutOfRangeException(nameof(enterDirection), enterDirection, null);
        var column = direction switch
        {
            Direction.Front => 0,
            Direction.Back => 1,
            Direction.Left => 2,
            Direction.Right => 3,
            _ => throw new ArgumentOutOfRangeException(nameof(direction), direction, null),
        };
        // Rows follow the enter direction and columns front, back, left, right, as seen by someone
        // walking in. Entering from the west means facing east, so left is north. The row is the
        // enum's number, so the compass values must stay 0 to 3 in the order north, east, south,
        // west.
        Direction[,] table =
        {
            { Direction.South, Direction.North, Direction.East, Direction.West },
            { Direction.West, Direction.East, Direction.South, Direction.North },
            { Direction.North, Direction.South, Direction.West, Direction.East },
            { Direction.East, Direction.West, Direction.North, Direction.South },
        };
        return table[(int)enterDirection, column];
    }

    private static float YawOf(Quaternion rotation)
    {
        // The remainder keeps its sign, so a yaw of -90 is lifted to 270.
        var y = QuaternionMath.ToEuler(rotation).Y % 360f;
        return y < 0 ? y + 360f : y;
    }
}
