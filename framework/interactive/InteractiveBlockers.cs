using Engine.Hosting;
using Vellum.Tools.Counters;

namespace Vellum.Tools.Interactive;

/// <summary>
/// The one game-wide input gate: while anything is registered here, buttons do not react, the hero stands
/// and enemy brains keep their task. One counter per run of the engine loop.
/// </summary>
public static class InteractiveBlockers
{
    static readonly LoopLocal<BlockersCounter> Local = new(static _ => new BlockersCounter());

    public static ObjectsCounter Counter => Local.Value;

    sealed class BlockersCounter : ObjectsCounter;
}
