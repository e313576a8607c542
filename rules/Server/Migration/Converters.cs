using Brask.Demk.Meta.Protocol.Migration;

namespace Brask.Meta.OfflineSaveStorage.Migration.Converter;

/// <summary>The converters of the on-device save, made once; a new save format adds its converter at the end.</summary>
public static class Converters
{
    private static readonly AbstractOfflineSaveConverter[] _converters =
    {
        new OfflineSaveConverter_0_1_0_0_1_1(),
        new OfflineSaveConverter_0_1_1_To_0_2_0(),
    };

    public static AbstractOfflineSaveConverter[] Get() => _converters;
}
