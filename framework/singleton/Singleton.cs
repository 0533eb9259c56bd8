using Engine.Hosting;

namespace Vellum.Tools.Singleton;

/// <summary>
/// A plain object with one instance, made on first use. The instance belongs to the engine loop that was
/// running when it was made; a new loop (a new run of the game, or a new test host) gets a fresh one.
/// </summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    static T? _instance;
    static EngineLoop? _loop;

    protected Singleton()
    {
        // Constructing by hand replaces the instance; the old one is not told.
        _instance = (T)this;
        _loop = EngineLoop.HasCurrent ? EngineLoop.Current : null;
    }

    public static T Instance
    {
        get
        {
            if (_instance == null || (EngineLoop.HasCurrent && !ReferenceEquals(_loop, EngineLoop.Current))) new T();
            return _instance!;
        }
    }
}
