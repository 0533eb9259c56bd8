using Engine.Content;
using Engine.Scenes;
using Vellum.Ad;
using Vellum.Analytics;
using Vellum.Cloud;

namespace Game.Scripts.Configs;

/// <summary>Settings of the online services. Account ids and keys are not part of these files: see <see cref="ServiceKeys"/>.</summary>
public sealed class GameConfig : Asset, IValidatedAsset
{
    public AdConfig ad = null!;
    public AnalyticsConfig analytics = null!;
    public CloudConfig cloud = null!;

    public void Validate()
    {
        if (ad == null) throw new ApplicationException("\"ad\" is missing");
        if (analytics == null) throw new ApplicationException("\"analytics\" is missing");
        if (cloud == null) throw new ApplicationException("\"cloud\" is missing");
    }
}

public sealed class AdConfig : Asset
{
    public ApplovinMaxAdSetup applovinMax = new();
}

public sealed class AnalyticsConfig : Asset
{
    public Taxes taxes = new();
    public AmplitudeAnalyticsSetup amplitude = new();
    public AppsFlyerAnalyticsSetup apsFlyer = new();
    public AppMetricaAnalyticsSetup appMetrica = new();

    /// <summary>The store's commission in percent, per store.</summary>
    [Serializable]
    public sealed class Taxes
    {
        public float googlePlay;
        public float apple;
    }
}

public sealed class CloudConfig : Asset, IValidatedAsset
{
    public FirebaseStorageSetup firebaseStorage = new();
    /// <summary>Seconds the start-up waits for the cloud sign-in before it starts the game without it.</summary>
    public float cloudConnectTimeout = 10f;

    public void Validate()
    {
        if (!float.IsFinite(cloudConnectTimeout) || cloudConnectTimeout < 0f)
            throw new ApplicationException($"\"cloudConnectTimeout\" must be 0 or more seconds, not {cloudConnectTimeout}");
    }
}

public static class ConfigKinds
{
    public static void Register(AssetDatabase db)
    {
        ArgumentNullException.ThrowIfNull(db);
        db.RegisterKind<GameConfig>();
        db.RegisterKind<AdConfig>();
        db.RegisterKind<AnalyticsConfig>();
        db.RegisterKind<CloudConfig>();
    }
}
