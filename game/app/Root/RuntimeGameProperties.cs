using System.Text.Json;

namespace Brask.Game.App.Root;

public enum ServerProtocolType
{
    Offline = 0,
    Quolm = 1,
}

/// <summary>
/// The embedded settings of the build. Kit identifiers and secrets are deployment data: the committed
/// asset leaves them empty and they are taken from the environment of the process, so they never sit in
/// the repository; they are never written to a log either.
/// </summary>
public sealed class RuntimeGameProperties
{
    public const string ResourceName = "RuntimeGameProperties_DeviceEmbedded";

    public static readonly IReadOnlyDictionary<string, string> SecretVariables = new Dictionary<string, string>
    {
        ["palvoAppId"] = "BRASK_PALVO_APP_ID",
        ["palvoSecret"] = "BRASK_PALVO_SECRET",
        ["appsflyerKey"] = "BRASK_APPSFLYER_KEY",
        ["vorTrackerAppId"] = "BRASK_VOR_TRACKER_APP_ID",
        ["ironSource"] = "BRASK_IRONSOURCE_KEY",
    };

    public string baseUrl = string.Empty;
    public string environmentJson = string.Empty;
    public ServerProtocolType serverProtocolType;

    /// <summary>The embedded reference data; none selects the download.</summary>
    public byte[]? referenceXml;

    public string palvoAppId = string.Empty;
    public string palvoSecret = string.Empty;
    public string appsflyerKey = string.Empty;
    public string vorTrackerAppId = string.Empty;
    public string ironSource = string.Empty;

    /// <summary>Reads the asset's JSON, then takes each kit setting from its environment variable when that is set.</summary>
    public static RuntimeGameProperties FromJson(string json, Func<string, string?> environment)
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        var properties = new RuntimeGameProperties
        {
            baseUrl = Text(root, "baseUrl"),
            environmentJson = Text(root, "environmentJson"),
            serverProtocolType = Protocol(root),
            palvoAppId = Text(root, "palvoAppId"),
            palvoSecret = Text(root, "palvoSecret"),
            appsflyerKey = Text(root, "appsflyerKey"),
            vorTrackerAppId = Text(root, "vorTrackerAppId"),
            ironSource = Text(root, "ironSource"),
        };
        if (root.TryGetProperty("referenceXml", out var reference) && reference.ValueKind == JsonValueKind.String)
            properties.referenceXml = System.Text.Encoding.UTF8.GetBytes(reference.GetString()!);

        string Overlay(string field, string value) => environment(SecretVariables[field]) is { Length: > 0 } set ? set : value;
        properties.palvoAppId = Overlay("palvoAppId", properties.palvoAppId);
        properties.palvoSecret = Overlay("palvoSecret", properties.palvoSecret);
        properties.appsflyerKey = Overlay("appsflyerKey", properties.appsflyerKey);
        properties.vorTrackerAppId = Overlay("vorTrackerAppId", properties.vorTrackerAppId);
        properties.ironSource = Overlay("ironSource", properties.ironSource);
        return properties;
    }

    /// <summary>Names what is set without showing any identifier or secret.</summary>
    public override string ToString()
        => $"RuntimeGameProperties(baseUrl: \"{baseUrl}\", server: {serverProtocolType}, " +
           $"embedded reference: {referenceXml != null}, kit settings present: {palvoAppId.Length > 0 || palvoSecret.Length > 0})";

    private static string Text(JsonElement root, string name)
        => root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString()! : string.Empty;

    private static ServerProtocolType Protocol(JsonElement root)
    {
        if (!root.TryGetProperty("serverProtocolType", out var value))
            return ServerProtocolType.Offline;
        if (value.ValueKind == JsonValueKind.Number && Enum.IsDefined(typeof(ServerProtocolType), value.GetInt32()))
            return (ServerProtocolType)value.GetInt32();
        if (value.ValueKind == JsonValueKind.String && Enum.TryParse<ServerProtocolType>(value.GetString(), out var named))
            return named;
        throw new FormatException($"serverProtocolType {value.GetRawText()} is neither Offline nor Quolm.");
    }
}
