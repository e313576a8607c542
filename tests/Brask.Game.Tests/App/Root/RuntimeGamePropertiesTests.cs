/*
 * Checks how RuntimeGameProperties is read from JSON and from named environment values, and which
 * of the two wins. FromJson receives the lookup as a function, so a test decides what the
 * environment contains without touching the real one.
 */
using Brask.Game.App.Root;

namespace Brask.Game.Tests.App.Root;

public class RuntimeGamePropertiesTests
{
    [Fact]
    public async Task CommittedAssetLoadsAndCarriesNoKitSecrets()
    {
        var stream = typeof(RuntimeGameProperties).Assembly.GetManifestResourceStream(RuntimeGameProperties.ResourceName);
        Assert.NotNull(stream);
        // The lookup returns null for each name, so the empty kit fields below describe the asset
        // itself and not the machine running the test.
        var committed = RuntimeGameProperties.FromJson(new StreamReader(stream!).ReadToEnd(), _ => null);
        Assert.Equal(ServerProtocolType.Offline, committed.serverProtocolType);
        Assert.Equal("", committed.palvoAppId);
        Assert.Equal("", committed.palvoSecret);
        Assert.Equal("", committed.appsflyerKey);
        Assert.Equal("", committed.vorTrackerAppId);
        Assert.Equal("", committed.ironSource);
        Assert.Null(committed.referenceXml);

        // Goes through the loader the boot uses and compares one field with the directly parsed
        // asset.
        var loaded = await RootMain.LoadRuntimeGameProperties();
        Assert.Equal(committed.baseUrl, loaded.baseUrl);
    }

    [Fact]
    public void KitSettingsComeFromTheEnvironmentAndNeverShowInText()
    {
        var environment = new Dictionary<string, string>
        {
            ["BRASK_PALVO_APP_ID"] = "app-123",
            ["BRASK_PALVO_SECRET"] = "very-secret",
        };
        // palvoSecret is given in both places and the environment must win over "from-asset". The
        // number 1 stands for Quolm, and the reference text becomes its four UTF-8 bytes.
        var properties = RuntimeGameProperties.FromJson(
            "{\"baseUrl\":\"http://localhost/content\",\"serverProtocolType\":1,\"palvoSecret\":\"from-asset\",\"referenceXml\":\"<r/>\"}",
            name => environment.GetValueOrDefault(name));
        Assert.Equal("app-123", properties.palvoAppId);
        Assert.Equal("very-secret", properties.palvoSecret);
        Assert.Equal(ServerProtocolType.Quolm, properties.serverProtocolType);
        Assert.Equal("<r/>"u8.ToArray(), properties.referenceXml);
        var text = properties.ToString();
        Assert.DoesNotContain("very-secret", text);
        Assert.DoesNotContain("app-123", text);
    }

    /// <summary>
    /// Covers a number outside the enum, an unknown enum name and text that is not JSON. ThrowsAny
    /// also accepts derived exception types, so only the failure itself is fixed.
    /// </summary>
    [Theory]
    [InlineData("{\"serverProtocolType\":7}")]
    [InlineData("{\"serverProtocolType\":\"Lan\"}")]
    [InlineData("not json")]
    public void BadAssetFailsClearly(string json)
        => Assert.ThrowsAny<Exception>(() => RuntimeGameProperties.FromJson(json, _ => null));
}
