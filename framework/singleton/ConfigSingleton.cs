using Engine.Hosting;
using Engine.Scenes;
using Vellum.Tools.Logger;

namespace Vellum.Tools.Singleton;

/// <summary>A config asset loaded once from the built-in resources at "Configs/&lt;TypeName&gt;".</summary>
public abstract class ConfigSingleton<T> : Asset where T : ConfigSingleton<T>
{
    public const string ConfigDir = "Configs";

    sealed class Slot
    {
        public T? Instance;
    }

    // Each run loads its own, from its own resources.
    static readonly LoopLocal<Slot> Local = new(static _ => new Slot());

    /// <summary>The loaded config, or null (with an error logged) while the asset is missing; asked again on each access.</summary>
    public static T? Instance
    {
        get
        {
            var slot = Local.Value;
            if (slot.Instance != null) return slot.Instance;
            slot.Instance = Resources.Load<T>(ConfigDir + "/" + typeof(T).Name);
            if (slot.Instance == null) Log.Error(typeof(T), "A required asset is missing in the Resources folder");
            return slot.Instance;
        }
    }
}
