using Game.Scripts.Models.Ads;
using Game.Scripts.Models.InApps;
using Vellum.Profiles;

namespace Game.Scripts.Models.Shop;

/// <summary>Makes the advertisement, in-app and shop models and puts the first two behind their prices.</summary>
public static class ShopSetup
{
    public static void CreateModels(IProfileController profile)
    {
        Core.Models.Ad = profile.CreateProfileModel<AdModel>();
        Core.Models.InApps = profile.CreateProfileModel<InAppsModel>();
        // After the in-app model: it grants the store purchases owed to it at its start.
        Core.Models.Shop = profile.CreateProfileModel<ShopModel>();
        Core.Models.Shop.InApps = Core.Models.InApps;
        Core.Prices.Services.Ads = Core.Models.Ad;
        Core.Prices.Services.InApps = Core.Models.InApps;
        // No review service backs the desktop: no provider, the rating is thanked for in the game.
        Core.RateUsController = new Game.Scripts.Models.RateUs.RateUsController();
    }
}
