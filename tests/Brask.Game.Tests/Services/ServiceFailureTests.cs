/*
 * Checks that failing services surface the platform's own exceptions, and that an upload goes on
 * after a failed attempt. Where a message is the framework's, the test provokes the same error
 * directly and compares the two, so no framework wording is written down here. Small private
 * classes supply the faulty sound configuration, the frame-time source and the failing network.
 */
using System.Net;
using System.Text;
using System.Xml;
using Brask.Game.Services;
using Brask.Game.Services.Logging;
using Brask.Game.Services.Sound;
using Brask.Game.Tests.Services.Sound;
using Log = Brask.Game.Services.Logging.Logging;

namespace Brask.Game.Tests.Services;

/// <summary>
/// Failures of the logging, kit, sound and upload services that carry the platform's own errors, and the upload's
/// retry on any error.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ServiceFailureTests
{
    private static Stream Doc(string xml) => new MemoryStream(Encoding.UTF8.GetBytes(xml));

    [Fact]
    public void Logging_from_a_file_of_neither_section_fails_as_setting_no_settings_does()
    {
        var path = Path.Combine(Path.GetTempPath(), "brask-logging-" + Guid.NewGuid().ToString("N") + ".xml");
        // The root element is right but empty, so reading succeeds and the failure comes from the
        // missing settings: the exception must name the "settings" parameter.
        File.WriteAllText(path, "<LoggingSettings />");
        try
        {
            Assert.Equal("settings", Assert.Throws<ArgumentNullException>(() => Log.Init(path)).ParamName);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_logging_document_of_another_root_or_an_unknown_level_fails_with_the_readers_own_errors()
    {
        string readerText;
        using (var reader = XmlReader.Create(Doc("<Other />")))
        {
            // Moves onto the root element first, so that the mismatch is raised there. Both
            // readers get the same document, so a position quoted in the message agrees as well.
            reader.MoveToContent();
            readerText = Assert.Throws<XmlException>(() => reader.ReadStartElement("LoggingSettings")).Message;
        }
        Assert.Equal(readerText, Assert.Throws<XmlException>(() => LoggingSettingsSerialization.Deserialize(Doc("<Other />"))).Message);

        // The level's error is likewise taken from Enum.Parse itself; type and message must both
        // match, so wrapping the exception on the way out would fail the test.
        var parse = Assert.ThrowsAny<Exception>(() => Enum.Parse<LoggerCaptureStackTrace>("Bogus"));
        var bad = Assert.ThrowsAny<Exception>(() => LoggingSettingsSerialization.Deserialize(
            Doc("<LoggingSettings><loggerSettings><Logger name=\"\" captureStackTrace=\"Bogus\" /></loggerSettings></LoggingSettings>")));
        Assert.Equal(parse.GetType(), bad.GetType());
        Assert.Equal(parse.Message, bad.Message);
    }

    [Fact]
    public void The_vendor_identifier_is_not_supported()
    {
        var e = Assert.Throws<NotSupportedException>(() => Ostra.Platform.Information.identifierForVendor);
        // Comparing with a fresh exception's message shows that no text of its own was given.
        Assert.Equal(new NotSupportedException().Message, e.Message);
    }

    /// <summary>
    /// A minimal configuration whose one fault is the repeated tag.
    /// </summary>
    private sealed class TwoSoundTags : ISoundManagerConfiguration
    {
        public string? GetConfigurationAssetPath(string id) => null;
        public string[] GetSharedPoolsList() => ["Default"];
        public int GetSharedPoolSize(string sharedPoolID) => 1;
        public GlobalDuckingSettings GetGlobalDuckingSettings() => new();
        public IEnumerable<string> GetAvailableTags() => ["sound", "sound"];
        public IEnumerable<string> GetAvailableEffects() => [];
    }

    [Fact]
    public void A_sound_configuration_listing_a_tag_twice_fails_as_the_volume_map_does_and_a_path_without_extension_fails()
    {
        using var rig = new SoundRig();
        // The initializer sets the key through the indexer, then Add meets it again and throws.
        // The key has to be "sound" here too, as the message quotes it.
        var expected = Assert.Throws<ArgumentException>(() => new Dictionary<string, float> { ["sound"] = 1f }.Add("sound", 1f)).Message;
        Assert.Equal(expected, Assert.Throws<ArgumentException>(() => new SoundManagerImplementation(new TwoSoundTags(), new ResourceLoader())).Message);
        UpdatePump.Destroy();
        // The last part of this path has no dot, so there is no extension to cut off.
        Assert.IsType<ArgumentOutOfRangeException>(Record.Exception(() => ResourceLoader.GetResourcePath("Assets/Resources/Click")));
    }

    private sealed class Filler : IFrametimeFiller
    {
        /// <summary>
        /// Empty accessors discard the subscriber, so an overflow is never signalled and the test
        /// alone decides when to send.
        /// </summary>
        public event Action onOverflow { add { } remove { } }
        public int frameCount => 1;
        public void BeginSample() { }
        public void EndSample() { }
        public byte[] GetSample() => new byte[4];
        public void Dispose() { }
    }

    private sealed class FailingOnce : HttpMessageHandler
    {
        public int Calls;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // HttpClient reports a time-out as a TaskCanceledException, so throwing one imitates
            // it without waiting. The counter is raised atomically, as attempts may arrive on
            // different threads.
            if (Interlocked.Increment(ref Calls) == 1) throw new TaskCanceledException("timed out");
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK));
        }
    }

    [Fact]
    public async Task An_upload_attempt_that_times_out_leads_to_the_next_attempt()
    {
        var handler = new FailingOnce();
        using var analyzer = FrametimeAnalyzer.CreateRecording("tag", "sid", 64, "http://localhost/", handler, new Filler());
        // A sample has to be begun and ended first, so that Send has something to upload.
        analyzer.BeginSample("room", null);
        analyzer.EndSample(null);
        await analyzer.Send();
        // One failed attempt and one successful: a count of 1 would mean giving up after the
        // time-out, 3 or more sending again after success.
        Assert.Equal(2, handler.Calls);
    }
}
