using System.Globalization;
using Ostra.Pravik.Core.Types;

namespace Brask.Tools.Tests.GameServer;

/// <summary>
/// The local game server runs the rules in the machine's culture. Their texts (unique nicknames, country codes,
/// numbers in ids and messages) must come out as the game's own, which runs in the invariant culture.
/// </summary>
public class PortableTextCultureTests
{
    [Theory]
    [InlineData("tr-TR")]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("")]
    public void Portable_texts_do_not_depend_on_the_machines_culture(string culture)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            Assert.Equal("ivan it", PravikString.ToLower("IVAN IT"));
            Assert.Equal("IVAN IT", PravikString.ToUpper("ivan it"));
            Assert.Equal("1.5 -2.0 1000", PravikString.Format("{0} {1} {2}", 1.5, PravikString.ValueOf(-2f), 1000));
            Assert.Equal("0.25", PravikString.ValueOf(0.25));
            Assert.Equal(1.5, PrimitivesParse.ParseDouble("1.5"));
            Assert.Equal(-12, PrimitivesParse.ParseInt("-12"));
            Assert.True(PravikString.StartWith("Island", "Is"));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
