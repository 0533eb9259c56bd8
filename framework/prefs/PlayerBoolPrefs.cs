using Engine.Storage;

namespace Vellum.Tools.Prefs;

/// <summary>Booleans stored as integer preferences: 1 is true, anything else false.</summary>
public static class PlayerBoolPrefs
{
    public static bool GetValue(string key, bool defaultValue) =>
        Engine.Storage.Prefs.GetInt(key, defaultValue ? 1 : 0) == 1;

    public static void SetValue(string key, bool value) => Engine.Storage.Prefs.SetInt(key, value ? 1 : 0);
}
