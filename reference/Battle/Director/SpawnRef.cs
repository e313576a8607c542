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

    // Parsed by the hook; the private setters keep them out of the stored fields.
    public Direction Direction { get; private set; }
    public float Width { get; private set; }
    public float Length { get; private set; }
    public float Gap { get; private set; }
    public float MinRadius { get; private set; }
    public float MaxRadius { get; private set; }
    public float Rotation { get; private set; }
    public float Angle { get; private set; }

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
        MinRadius = TryParseFloat(spawnParam1);
        MaxRadius = TryParseFloat(spawnParam2);
        Rotation = TryParseFloat(spawnParam3);
        Angle = TryParseFloat(spawnParam4);
    }

    private void ParseSideParams()
    {
        // Member names are case-sensitive; a failed parse leaves North.
        Direction = Enum.TryParse(spawnParam1, false, out Direction direction) ? direction : Direction.North;
        Width = TryParseFloat(spawnParam2);
        Length = TryParseFloat(spawnParam3);
        Gap = TryParseFloat(spawnParam4);
    }

    private void ParseEnterExitParams()
    {
    }
}
