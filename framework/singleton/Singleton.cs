using Engine.Hosting;

namespace Vellum.Tools.Singleton;

/// <summary>
/// A plain object with one instance, made on first use. The instance belongs to the running engine loop: a new
/// loop (a new run of the game, or a new test host) gets a fresh one.
/// </summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    sealed class Slot
    {
        public T? Instance;
    }

    static readonly LoopLocal<Slot> Local = new(static _ => new Slot());

    protected Singleton()
    {
        // Constructing by hand replaces the instance; the old one is not told.
        Local.Value.Instance = (T)this;
    }

    public static T Instance
    {
        get
        {
            var slot = Local.Value;
            if (slot.Instance == null) new T();
            return slot.Instance!;
        }
    }
}
