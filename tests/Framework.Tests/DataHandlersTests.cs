/*
 * Tests DataHandlersFactory with a small family of rewards and their handlers. Register binds a
 * handler type to the record type found in its generic base, and Create looks up the record's
 * exact type and returns a new handler that has received the record through Init. Misuse is
 * reported as error lines and a null result rather than by exceptions, so the tests compare the
 * host's log too.
 */
using Engine.Hosting;
using Vellum.Tools.DataHandlers;

namespace Framework.Tests;

public class DataHandlersTests
{
    public abstract class Reward;
    public sealed class Coins : Reward { public int Amount; }
    public class Gem : Reward;
    public sealed class BigGem : Gem;

    public abstract class RewardHandler : IDataHandler<Reward>
    {
        public abstract void Init(Reward data);
    }

    public abstract class RewardHandler<T> : RewardHandler where T : Reward
    {
        /// <summary>
        /// Null until Init runs. The cast there throws if a handler is ever given a record of
        /// another type.
        /// </summary>
        public T Data = null!;
        public override void Init(Reward data) => Data = (T)data;
    }

    public sealed class CoinsHandler : RewardHandler<Coins>;
    public sealed class OtherCoinsHandler : RewardHandler<Coins>;
    public sealed class GemHandler : RewardHandler<Gem>;
    /// <summary>
    /// Has no RewardHandler&lt;T&gt; among its bases, so no record type can be derived from it and
    /// registering it fails.
    /// </summary>
    public sealed class Untyped : RewardHandler { public override void Init(Reward data) { } }

    const string Factory = "[DataHandlersFactory`2] ";

    [Fact]
    public void Create_makes_a_fresh_initialised_handler_for_the_exact_record_type()
    {
        using var host = new HeadlessHost();
        var factory = new DataHandlersFactory<Reward, RewardHandler>();
        factory.Register<CoinsHandler>();
        factory.Register<GemHandler>();
        var coins = new Coins { Amount = 3 };

        var a = Assert.IsType<CoinsHandler>(factory.Create(coins));
        var b = factory.Create(coins);
        Assert.Same(coins, a.Data);
        // Both handlers share the record but not their own state.
        Assert.NotSame(a, b);

        Assert.Null(factory.Create(new BigGem())); // derived records are not looked up by base type
        Assert.Equal([Factory + "No bound handler for " + typeof(BigGem)], host.Lines(LogType.Error));
    }

    [Fact]
    public void A_record_type_is_bound_once()
    {
        using var host = new HeadlessHost();
        var factory = new DataHandlersFactory<Reward, RewardHandler>();
        factory.Register<CoinsHandler>();
        factory.Register<CoinsHandler>();
        factory.Register<OtherCoinsHandler>();
        factory.Register<Untyped>();

        // Of the four registrations only the first takes effect: the repeat and the rival handler
        // for Coins are refused without replacing it, and Untyped adds nothing.
        Assert.Equal(1, factory.Count);
        Assert.IsType<CoinsHandler>(factory.Create(new Coins()));
        Assert.Equal([
            Factory + typeof(Coins) + " already registered",
            Factory + typeof(Coins) + " already registered",
            Factory + "Failed to get data type from " + typeof(Untyped),
        ], host.Lines(LogType.Error));
    }
}
