using System.Globalization;

namespace Portable.Datapackets;

public interface IMixin
{
}

public interface IServerNotification : IMixin
{
}

public interface IChatMessageBody
{
}

public interface ITimeMessageParameters
{
    long utcTime { get; set; }
}

public interface IVersionedMessageParameters
{
    string? version { get; set; }
}

/// <summary>Base of the commands that carry the client rules' clock; written as {"version", "utcTime", then the own fields}.</summary>
public class ClientTimeMessageParameters : ITimeMessageParameters, IVersionedMessageParameters
{
    /// <summary>The content version.</summary>
    public string? version { get; set; }

    /// <summary>The client rules' clock in milliseconds since the Unix epoch when the message was built.</summary>
    public long utcTime { get; set; }

    public override string ToString() => "version=" + version + " utcTime=" + utcTime.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Base of the commands that carry no client time.</summary>
public class ServerTimeMessageParameters : IVersionedMessageParameters
{
    public string? version { get; set; }

    public override string ToString() => "version=" + version;
}
