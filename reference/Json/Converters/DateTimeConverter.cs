namespace Brask.Reference.Json;

/// <summary>Date-times as whole milliseconds since 1970-01-01 00:00:00 UTC; the clock reading is taken as UTC whatever its kind.</summary>
public sealed class DateTimeConverter : Converter
{
    private const long EpochTicks = 621355968000000000L;

    public DateTimeConverter() : base(typeof(DateTime), TypeMatching.Exact) { }

    public override object? Read(Translator translator, Type type)
    {
        var milliseconds = (long)translator.ReadDefaultValue(typeof(long))!;
        var maxMilliseconds = (DateTime.MaxValue.Ticks - EpochTicks) / TimeSpan.TicksPerMillisecond;
        var minMilliseconds = -EpochTicks / TimeSpan.TicksPerMillisecond;
        if (milliseconds < minMilliseconds || milliseconds > maxMilliseconds)
            throw new ArgumentOutOfRangeException(nameof(milliseconds), milliseconds, "The date is outside the range of dates");
        return new DateTime(EpochTicks + milliseconds * TimeSpan.TicksPerMillisecond, DateTimeKind.Unspecified);
    }

    public override void Write(Writer writer, object? value, Type runtimeType, Type? declaredType)
    {
        // Whole milliseconds, the sub-millisecond ticks dropped (toward the earlier millisecond).
        var delta = ((DateTime)value!).Ticks - EpochTicks;
        var milliseconds = delta / TimeSpan.TicksPerMillisecond;
        if (delta % TimeSpan.TicksPerMillisecond < 0) milliseconds--;
        writer.WriteValue(milliseconds, null);
    }
}
