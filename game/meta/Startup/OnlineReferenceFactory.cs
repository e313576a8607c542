using System.Security.Cryptography;
using System.Text;
using Brask.Game.App.Root;
using Brask.Game.Services.Content;
using Brask.Reference;
using Brask.LZ4;

namespace Brask.Game.Meta.Startup;

/// <summary>
/// Fetches the reference data the A/B values name into the temporary cache (an unchanged file is not fetched again,
/// by its entity tag), unpacks "ZV" framed data and builds the database from it.
/// </summary>
public sealed class OnlineReferenceFactory
{
    public const string ReferenceKey = "reference_binary";

    /// <summary>More than any reference the game ships; a larger unpacked size in the framing is refused.</summary>
    private const long MaxUnpackedSize = 512L * 1024 * 1024;

    private readonly IDownloadableFilesFactory _files;
    private readonly string _cacheFolder;
    private readonly string _persistentFolder;
    private readonly Func<Task> _nextFrame;

    public OnlineReferenceFactory(IDownloadableFilesFactory files, string cacheFolder, string persistentFolder, Func<Task> nextFrame)
    {
        _files = files;
        _cacheFolder = cacheFolder;
        _persistentFolder = persistentFolder;
        _nextFrame = nextFrame;
    }

    /// <summary>The lowercase MD5 of the address, "_" and the address's last segment.</summary>
    public static string CacheFileName(string url)
    {
        var digest = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(url)));
        return digest + "_" + url[(url.LastIndexOf('/') + 1)..];
    }

    public async Task<IReference> Create(IReadOnlyDictionary<string, string> abValues)
    {
        var url = abValues[ReferenceKey];
        Directory.CreateDirectory(_cacheFolder);
        var path = Path.Combine(_cacheFolder, CacheFileName(url));
        await _files.CheckAndDownloadETagged(url, path);
        // A pipe left in the copy's place with a matching tag is not fetched again; reading it would wait for ever.
        var bytes = await File.ReadAllBytesAsync(Brask.Core.Files.FileKind.RefuseWaiting(path));
        if (LZ4Header.HaveProperBlockHeader(bytes))
        {
            // Dumps for a developer to look at; nothing reads them back.
            await File.WriteAllBytesAsync(Path.Combine(_persistentFolder, "packed.txt"), bytes);
            bytes = LZ4Decoder.Decode(bytes, MaxUnpackedSize);
            await File.WriteAllBytesAsync(Path.Combine(_persistentFolder, "unpacked.txt"), bytes);
        }
        await _nextFrame();
        return EmbeddedReference.Load(bytes);
    }
}
