using Brask.Reference.Json;
using Platform.Engine.Web;

namespace Brask.Game.Meta.Startup;

/// <summary>Loads the environment description of a meta load.</summary>
public delegate Task<EnvironmentState> AsyncEnvironmentStateFactory();

/// <summary>Fetches a whole text file by address; fails when the request does not end in success.</summary>
public delegate Task<string> TextFetcher(string address);

/// <summary>The environment description from "Environment.config" under the base address of the embedded settings.</summary>
public sealed class OnlineEnvironmentStateFactory
{
    public const string FileName = "Environment.config";

    private readonly string _baseUrl;
    private readonly string _fileName;
    private readonly IJSON _json;
    private readonly TextFetcher _fetch;

    public OnlineEnvironmentStateFactory(string baseUrl, string fileName, IJSON json, TextFetcher? fetch = null)
    {
        _baseUrl = baseUrl;
        _fileName = fileName;
        _json = json;
        _fetch = fetch ?? WebText.Get;
    }

    public async Task<EnvironmentState> Create()
    {
        var address = WebText.Join(_baseUrl, _fileName);
        string text;
        try
        {
            text = await _fetch(address);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            throw new InvalidOperationException($"Cannot load file from \"{address}\"", e);
        }
        return _json.Decode<EnvironmentState>(text)!;
    }
}

/// <summary>Text downloads through the engine's web request (http(s) and file:// alike).</summary>
public static class WebText
{
    /// <summary>The base address and a file name joined with one "/".</summary>
    public static string Join(string baseUrl, string fileName) => baseUrl.EndsWith('/') ? baseUrl + fileName : baseUrl + "/" + fileName;

    public static Task<string> Get(string address) => Fetch(address, answerOnHttpError: false);

    /// <summary>
    /// The text the server answered, whatever its status: only a request that got no answer at all (a connection
    /// error) fails. For readers that parse an error page like any other answer.
    /// </summary>
    public static Task<string> GetAnswer(string address) => Fetch(address, answerOnHttpError: true);

    private static async Task<string> Fetch(string address, bool answerOnHttpError)
    {
        using var handler = new DownloadHandlerBuffer();
        using var request = WebRequest.Get(address, handler);
        await request.SendWebRequest();
        var answered = request.result == WebRequestResult.Success || (answerOnHttpError && request.result == WebRequestResult.ProtocolError);
        if (!answered)
            throw new WebTextException(address, request.responseCode, request.error ?? request.result.ToString(), request.isNetworkError);
        return handler.text;
    }
}

public sealed class WebTextException : Exception
{
    public WebTextException(string address, long responseCode, string error, bool isNetworkError)
        : base($"GET \"{address}\" failed: {(responseCode > 0 ? "HTTP " + responseCode + ", " : "")}{error}")
    {
        this.address = address;
        this.responseCode = responseCode;
        this.isNetworkError = isNetworkError;
    }

    public string address { get; }
    public long responseCode { get; }
    public bool isNetworkError { get; }
}
