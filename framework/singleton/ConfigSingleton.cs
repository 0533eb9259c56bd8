using Engine.Hosting;
using Engine.Scenes;
using Vellum.Tools.Logger;

namespace Vellum.Tools.Singleton;

/// <summary>A config asset loaded once from the built-in resources at "Configs/&lt;TypeName&gt;".</summary>
public abstract class ConfigSingleton<T> : Asset where T : ConfigSingleton<T>
{
    public const string ConfigDir = "Configs";

    static T? _instance;
    static EngineLoop? _loop;

    /// <summary>The loaded config, or null (with an error logged) while the asset is missing; asked again on each access.</summary>
    public static T? Instance
    {
        get
        {
            if (_instance != null && ReferenceEquals(_loop, EngineLoop.Current)) return _instance;
            _instance = Resources.Load<T>(ConfigDir + "/" + typeof(T).Name);
            _loop = EngineLoop.Current;
            if (_instance == null) Log.Error(typeof(T), "A required asset is missing in the Resources folder");
            return _instance;
        }
    }
}
