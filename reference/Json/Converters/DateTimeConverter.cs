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
        // Outside the platform's dates the product below would wrap around 64 bits into a wrong date; a tick count
        // of -1 lets the platform's own constructor refuse it with its error instead.
        var ticks = milliseconds < minMilliseconds || milliseconds > maxMilliseconds ? -1 : EpochTicks + milliseconds * TimeSpan.TicksPerMillisecond;
        return new DateTime(ticks, DateTimeKind.Unspecified);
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
