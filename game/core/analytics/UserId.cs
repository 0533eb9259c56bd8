using System.Security.Cryptography;
using System.Text;
using Engine.Hosting;

namespace Game.Scripts.Analytics;

/// <summary>
/// The id the analytics and the crash reporter know this player by: a one-way hash of the install's device id,
/// stable for the install, so the device id itself never leaves the machine.
/// </summary>
public static class UserId
{
    const string Salt = "roomfall.analytics.v1:";

    public static string Get() => Hash(Application.DeviceId);

    public static string Hash(string deviceId)
    {
        ArgumentNullException.ThrowIfNull(deviceId);
        var bytes = SHA256.HashData(Encoding.UTF8.GetBytes(Salt + deviceId));
        return Convert.ToHexStringLower(bytes.AsSpan(0, 16));
    }
}
