using Brask.Reference;
using Brask.Reference.Battle;
using Brask.Utils;
using Portable.Reference.Gameplay;

namespace Portable.Reference.Gameplay.Director;

/// <summary>One group of bots of a wave, with its placement parsed from text after loading.</summary>
public class SpawnRef : EntityRef
{
    public BotAssemblyRef? bot;
    public int count;

    /// <summary>Seconds.</summary>
    public float spawnDelay;

    /// <summary>Seconds.</summary>
    public float spawnPeriod;

    public SpawnType spawnType;
    public string? spawnParam1;
    public string? spawnParam2;
    public string? spawnParam3;
    public string? spawnParam4;
    public Visibility visibility;

    // Parsed by the hook from the texts above; private, so they are not stored.
    private Direction _direction;
    private float _width;
    private float _length;
    private float _gap;
    private float _minRadius;
    private float _maxRadius;
    private float _rotation;
    private float _angle;

    public Direction Direction => _direction;
    public float Width => _width;
    public float Length => _length;
    public float Gap => _gap;
    public float MinRadius => _minRadius;
    public float MaxRadius => _maxRadius;
    public float Rotation => _rotation;
    public float Angle => _angle;

    public override void CacheReference()
    {
        base.CacheReference();
        switch (spawnType)
        {
            case SpawnType.Player:
                ParsePlayerParams();
                break;
            case SpawnType.Side:
                ParseSideParams();
                break;
            case SpawnType.Enter:
            case SpawnType.Exit:
                ParseEnterExitParams();
                break;
            default:
                throw new ArgumentOutOfRangeException();
        }
    }

    /// <summary>Parses one float as spawn parameters are parsed: comma or point, empty or bad text gives 0.</summary>
    public static float TryParseFloat(string? text)
    {
        FloatParser.Parse(text, out var value);
        return value;
    }

    private void ParsePlayerParams()
    {
        _minRadius = TryParseFloat(spawnParam1);
        _maxRadius = TryParseFloat(spawnParam2);
        _rotation = TryParseFloat(spawnParam3);
        _angle = TryParseFloat(spawnParam4);
    }

    private void ParseSideParams()
    {
        // The platform's parse, case-sensitive: a member name or a number; anything else leaves North.
        _direction = Enum.TryParse(spawnParam1, ignoreCase: false, out Direction direction) ? direction : Direction.North;
        _width = TryParseFloat(spawnParam2);
        _length = TryParseFloat(spawnParam3);
        _gap = TryParseFloat(spawnParam4);
    }

    private void ParseEnterExitParams()
    {
    }
}
