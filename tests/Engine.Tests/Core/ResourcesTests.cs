/*
 * Checks that a registered asset is built on first load, kept, named after its path and given out
 * only as its own type, and that registrations end with their host.
 */
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Core;

public class ResourcesTests
{
    sealed class Config : Asset;
    sealed class Other : Asset;

    [Fact]
    public void Load_runs_the_provider_once_names_the_asset_and_checks_its_kind()
    {
        using var host = new HeadlessHost();
        var made = 0;
        Resources.Register("Configs/Config", () => { made++; return new Config(); });

        var a = Resources.Load<Config>("Configs/Config");
        Assert.NotNull(a);
        // The second load returns the kept instance, so the provider's count stays at 1.
        Assert.Same(a, Resources.Load<Config>("Configs/Config"));
        Assert.Equal(1, made);
        Assert.Equal("Config", a!.Name);
        // A wrong type gives null, as a missing path does, and does not throw.
        Assert.Null(Resources.Load<Other>("Configs/Config"));
        Assert.Null(Resources.Load<Config>("Configs/Missing"));
    }

    [Fact]
    public void Registrations_belong_to_their_loop()
    {
        using (var host = new HeadlessHost()) Resources.Register("Configs/Config", new Config());
        using (var host = new HeadlessHost()) Assert.False(Resources.Exists("Configs/Config"));
    }
}
