/*
 * Checks that the shipped game config starts offline with https addresses, and that ApplyTo
 * carries its values into the shared InternetSettings.Current. A headless host lives for the
 * length of each test. The second test loads an edited copy of the content, so the shipped files
 * stay untouched, and expects the load itself to fail.
 */
using Engine.Content;
using Engine.Hosting;
using Game.Scripts.Configs;
using Vellum.Tools.Internet;

namespace Game.Tests.Balance;

public sealed class ShippedConfigTests : IDisposable
{
    readonly HeadlessHost _host = new(seed: 5);
    public void Dispose() => _host.Dispose();

    static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void The_shipped_game_stays_offline_until_the_config_switches_the_network_on()
    {
        var config = GameContent.Load(ContentFolder).Config;
        Assert.False(config.online);
        Assert.StartsWith("https://", config.pingUrl);
        Assert.StartsWith("https://", config.geoLocationUrl);

        // These addresses differ from the shipped ones, so finding them in the settings shows that
        // ApplyTo copies them even while online is false.
        config.pingUrl = "https://ping.example/";
        config.geoLocationUrl = "https://geo.example/";
        config.ApplyTo(InternetSettings.Current);
        Assert.False(InternetSettings.Current.Online);
        Assert.Equal("https://ping.example/", InternetSettings.Current.PingUrl);
        Assert.Equal("https://geo.example/", InternetSettings.Current.GeoLocationUrl);

        config.online = true;
        config.ApplyTo(InternetSettings.Current);
        Assert.True(Application.InternetReachable);
    }

    /// <summary>
    /// The first case breaks the type, so the error names the JSON path; the other two are
    /// well-formed strings that fail the https rule, the empty one included.
    /// </summary>
    [Theory]
    [InlineData("\"online\": false", "\"online\": \"yes\"", "$.online")]
    [InlineData("\"pingUrl\": \"https://www.google.com/\"", "\"pingUrl\": \"http://www.google.com/\"", "\"pingUrl\" must be an https address")]
    [InlineData("\"geoLocationUrl\": \"https://www.geoplugin.net/json.gp\"", "\"geoLocationUrl\": \"\"", "\"geoLocationUrl\" must be an https address")]
    public void A_wrong_network_setting_is_a_content_error(string find, string replace, string named)
    {
        var folder = ContentCopy.Make(Path.Combine(_host.DataPath, "content"));
        var path = ContentCopy.Edit(folder, Path.Combine(GameContent.ConfigsFolder, "GameConfig.json"), find, replace);

        var e = Assert.Throws<ContentException>(() => GameContent.Load(folder));
        Assert.Equal(path, e.File);
        Assert.Contains(named, e.Message);
    }
}
