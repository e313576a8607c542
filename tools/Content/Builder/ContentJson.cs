using System.Text.Json;

namespace Brask.Tools.Content;

/// <summary>The JSON dialect of every content file: comments and trailing commas allowed.</summary>
internal static class ContentJson
{
    public static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Parses a file, or adds an error naming it and gives nothing.</summary>
    public static JsonDocument? Parse(string name, string text, List<ContentError> errors)
    {
        try
        {
            return JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            errors.Add(new ContentError(name, null, null, $"is not valid JSON: {e.Message}"));
            return null;
        }
    }
}
