namespace Brask.Rules.Time;

/// <summary>A clock whose source can be swapped while others hold it.</summary>
public sealed class TimeContextWrapper : ITimeContext
{
    private ITimeContext _timeContext;

    public TimeContextWrapper(ITimeContext timeContext) => _timeContext = timeContext;

    public DateTime utcTime => _timeContext.utcTime;

    public void SetWrappedContext(ITimeContext timeContext) => _timeContext = timeContext;

    public void ResetValidTime() => throw new Ostra.Pravik.Core.Exceptions.NotImplementedException();
}
