using System.Text.Json.Serialization;

namespace Vellum.Ad;

/// <summary>Set-up of the rewarded-advertisement mediation adapter. Keys come from settings, never from files in the repository.</summary>
[Serializable]
public sealed class ApplovinMaxAdSetup
{
    public bool isEnabled;
    [JsonIgnore] public string SdkKey { get; set; } = "";
    [JsonIgnore] public string RewardedAdUnitId { get; set; } = "";
}
