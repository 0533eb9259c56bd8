/*
 * Gathers the template registration of audio, controls, HUD, characters, battle, windows and hub
 * into one call. Most entries hand over to a static method of the class that owns the templates,
 * which does its own registering. The rest pass a template name and builder straight to the
 * engine's registry. It keeps no state of its own and returns nothing.
 */
using Game.Scripts.Audio;
using Game.Scripts.Input;

namespace Game.Scripts.Configs;

/// <summary>The object templates the core services build on; registered before the content that names them loads.</summary>
public static class GameTemplates
{
    /// <summary>
    /// Runs the registrations one after another with no error handling, so an exception in one
    /// stops the method and leaves those below it unregistered. A new template needs its call here,
    /// or a registration reached from one of these calls.
    /// </summary>
    public static void Register()
    {
        AudioContent.RegisterTemplates();
        PlayerControls.RegisterTemplates();
        Game.Scripts.UI.Hud.GameHud.RegisterTemplates();
        Characters.StateViews.CharacterStateTemplates.Register();
        Battle.Combo.WeaponTierFx.RegisterTemplates();
        Battle.DeathFxTemplates.Register();
        Game.Scripts.Windows.Perks.PerkWindowLook.RegisterTemplates();
        Game.Scripts.Windows.Settings.SettingsWindowLook.RegisterTemplates();
        Game.Scripts.UI.Widgets.Items.ItemWidgetsLook.RegisterTemplates();
        Game.Scripts.Windows.Equipment.EquipmentWindowLook.RegisterTemplate();
        Game.Scripts.Windows.Talents.TalentsWindowLook.RegisterTemplates();
        Game.Scripts.Windows.Potions.PotionsWindowLook.RegisterTemplate();
        Game.Scripts.Windows.Buildings.BuildingUpgradesWindowLook.RegisterTemplate();
        Game.Scripts.Windows.Chests.ChestRewardsWindowLook.RegisterTemplate();
        Game.Scripts.Windows.Shop.ShopWindowLook.RegisterTemplates();
        Game.Scripts.Windows.Rewards.RewardViewTemplates.Register();
        Game.Scripts.Characters.Perks.Actions.PerkTemplates.Register();
        Game.Scripts.Battle.Entities.SkillFxTemplates.Register();
        // Build is handed over as a delegate and is not invoked on this line. The name comes from
        // the view's own TemplateName, so renaming it there changes the registered key too.
        Engine.Scenes.Templates.Register(Game.Scripts.Battle.Boss.BossStateView.TemplateName, Game.Scripts.Battle.Boss.BossStateView.Build);
        Engine.Scenes.Templates.Register(Game.Scripts.Rooms.Helpers.PhraseView.TemplateName, Game.Scripts.Rooms.Helpers.PhraseView.Build);
        Engine.Scenes.Templates.Register(Game.Scripts.Hub.Clickable.BuildingControlsView.TemplateName, Game.Scripts.Hub.Clickable.BuildingControlsView.Build);
        Engine.Scenes.Templates.Register(Game.Scripts.Hub.Buildings.QuestsBoard.QuestsRewardCountView.TemplateName, Game.Scripts.Hub.Buildings.QuestsBoard.QuestsRewardCountView.Build);
        Game.Scripts.Hub.Buildings.KeyMaster.KeyMasterBuildingController.RegisterTemplates();
        Engine.Scenes.Templates.Register(Game.Scripts.Hub.Npcs.DialogIndicator.TemplateName, Game.Scripts.Hub.Npcs.DialogIndicator.Build);
    }
}
