using Engine.Content;
using Engine.Hosting;
using Game.Scripts.Balance;

namespace Game.Tests.Balance;

public sealed class ShippedBalanceTests : IDisposable
{
    readonly HeadlessHost _host = new(seed: 3);
    public void Dispose() => _host.Dispose();

    static string Folder => Path.Combine(AppContext.BaseDirectory, "content", "balance");

    [Fact]
    public void Smoke()
    {
        var gb = GameBalanceLoader.Load(Folder);
        Assert.NotNull(gb.stats);
    }
}
