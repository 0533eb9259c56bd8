using Engine.Hosting;

namespace Game.Scripts.Analytics;

/// <summary>The id the analytics and the crash reporter know this player by: the install's device id.</summary>
public static class UserId
{
    public static string Get() => Application.DeviceId;
}
