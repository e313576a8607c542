/*
 * Turns a JSON text into the settings object that the meta load reads. Decode parses the text,
 * checks that the root is an object, then walks its properties once and writes the known ones into
 * a fresh state through a converter for their kind. A key that is absent leaves the field's
 * initial value in place. Syntax errors and values of the wrong kind surface alike as
 * InvalidDataException, so a caller has one exception type to expect for a bad description.
 */
using System.Text.Json;

namespace Brask.Game.Meta.Startup;

/// <summary>
/// The environment description of one meta load, decoded from "Environment.config" or the embedded environment
/// text. Field names are the JSON keys.
/// </summary>
public sealed class EnvironmentState
{
    public bool maintenance;
    public bool forcedUpdate;
    public string message = string.Empty;
    public string forcedUpdateIOSUrl = string.Empty;
    public string forcedUpdateAndroidUrl = string.Empty;
    public string gameId = string.Empty;
    public string quolmUrl = string.Empty;
    public string quolmId = string.Empty;
    public string notificationServiceUrl = string.Empty;
    public int notificationServiceRetryIntervalSeconds;
    public string regexpIgnoreExceptions = string.Empty;
    public bool ignorePalvoIdfa;

    /// <summary>
    /// Decodes the description; a text that is not a JSON object, or a known key of the wrong kind, fails naming
    /// <paramref name="source"/> and the key. Keys the game does not know are ignored.
    /// </summary>
    public static EnvironmentState Decode(string text, string source)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"\"{source}\" is not valid JSON: {e.Message}", e);
        }
        // The elements read from the document are valid only until it is disposed, so the whole
        // walk stays inside this block. The state keeps plain strings, numbers and flags, and so
        // outlives it.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"\"{source}\" must hold a JSON object, not {root.ValueKind}.");
            var state = new EnvironmentState();
            foreach (var property in root.EnumerateObject())
            {
                var value = property.Value;
                // The labels come from nameof, so renaming a field also renames the key it is read
                // from. Matching is case-sensitive, and when a key occurs twice the later value
                // wins.
                switch (property.Name)
                {
                    case nameof(maintenance): state.maintenance = Bool(value); break;
                    case nameof(forcedUpdate): state.forcedUpdate = Bool(value); break;
                    case nameof(message): state.message = Text(value); break;
                    case nameof(forcedUpdateIOSUrl): state.forcedUpdateIOSUrl = Text(value); break;
                    case nameof(forcedUpdateAndroidUrl): state.forcedUpdateAndroidUrl = Text(value); break;
                    case nameof(gameId): state.gameId = Text(value); break;
                    case nameof(quolmUrl): state.quolmUrl = Text(value); break;
                    case nameof(quolmId): state.quolmId = Text(value); break;
                    case nameof(notificationServiceUrl): state.notificationServiceUrl = Text(value); break;
                    case nameof(notificationServiceRetryIntervalSeconds): state.notificationServiceRetryIntervalSeconds = Int(value); break;
                    case nameof(regexpIgnoreExceptions): state.regexpIgnoreExceptions = Text(value); break;
                    case nameof(ignorePalvoIdfa): state.ignorePalvoIdfa = Bool(value); break;
                }

                bool Bool(JsonElement e) => e.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw Wrong("true or false", e),
                };

                // A JSON null counts as empty text here, whereas Bool and Int reject it.
                string Text(JsonElement e) => e.ValueKind switch
                {
                    JsonValueKind.String => e.GetString()!,
                    JsonValueKind.Null => string.Empty,
                    _ => throw Wrong("a text", e),
                };

                // The kind is tested first because TryGetInt32 throws on an element that is not a
                // number. It returns false for 2.5 or 3000000000, so both fail like a quoted "30"
                // does.
                int Int(JsonElement e) => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n) ? n : throw Wrong("a whole number", e);

                // Returns the exception instead of throwing it, so the converters can use it in
                // throw expressions. The raw text keeps the quotes: "yes" under maintenance reads
                // as must be true or false, not "yes".
                InvalidDataException Wrong(string expected, JsonElement e) =>
                    new($"\"{source}\": the key \"{property.Name}\" must be {expected}, not {e.GetRawText()}.");
            }
            return state;
        }
    }
}
