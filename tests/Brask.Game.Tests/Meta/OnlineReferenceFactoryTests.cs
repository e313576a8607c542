using Brask.Game.App.Root;
using Brask.Game.Meta.Startup;
using Brask.Game.Services.Content;
using Brask.Game.Tests.App;
using Brask.LZ4;
using Portable.Reference;

namespace Brask.Game.Tests.Meta;

/// <summary>The reference download over file:// addresses: cache names, packed and plain files, the missing key.</summary>
[Collection(ProcessStatics.Name)]
public sealed class OnlineReferenceFactoryTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brask-reference-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void The_cache_name_is_the_addresss_digest_and_last_segment()
    {
        // The two addresses differ only in v1 and v2, so their last segments match and only the 32
        // hex digits can tell them apart.
        var a = OnlineReferenceFactory.CacheFileName("https://cdn.example/v1/reference.bin");
        var b = OnlineReferenceFactory.CacheFileName("https://cdn.example/v2/reference.bin");
        Assert.Matches("^[0-9a-f]{32}_reference\\.bin$", a);
        Assert.NotEqual(a, b);
        Assert.Equal(a, OnlineReferenceFactory.CacheFileName("https://cdn.example/v1/reference.bin"));
    }

    private OnlineReferenceFactory Factory(string cache) =>
        new(new WebRequestDownloadableFilesFactory(new DownloadableFilesDB(cache, [cache]), null, _ => Task.Delay(1)), cache, _dir, () => Task.CompletedTask);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_reference_is_built_from_a_plain_or_a_packed_file(bool packed)
    {
        var bytes = EmbeddedReference.ReadBytes()!;
        var source = Path.Combine(_dir, "server", "reference.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(source)!);
        if (packed)
        {
            // The braces close the output before the download opens the same file.
            using var output = File.Create(source);
            LZ4Encoder.Compress(new MemoryStream(bytes), output);
        }
        else File.WriteAllBytes(source, bytes);

        var cache = Path.Combine(_dir, "cache");
        var url = new Uri(source).AbsoluteUri;
        var reference = await Factory(cache).Create(new Dictionary<string, string> { [OnlineReferenceFactory.ReferenceKey] = url });

        Assert.Single(reference.GetAll<GameConfigRef>());
        Assert.True(File.Exists(Path.Combine(cache, OnlineReferenceFactory.CacheFileName(url))));
        // packed.txt appears only for the compressed source; unpacked.txt must then equal the
        // bytes before compression.
        Assert.Equal(packed, File.Exists(Path.Combine(_dir, "packed.txt")));
        if (packed) Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(_dir, "unpacked.txt")));
    }

    [Fact]
    public async Task Without_the_reference_address_the_load_fails_as_the_lookup_fails()
    {
        var e = await Assert.ThrowsAsync<KeyNotFoundException>(() => Factory(_dir).Create(new Dictionary<string, string>()));
        // The expected text comes from a real failed lookup, and the literal key also pins the
        // value of ReferenceKey.
        Assert.Equal(Assert.Throws<KeyNotFoundException>(() => new Dictionary<string, string>()["reference_binary"]).Message, e.Message);
    }
}
