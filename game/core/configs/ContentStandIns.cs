using Engine.Scenes;
using Engine.UI;

namespace Game.Scripts.Configs;

/// <summary>
/// Stand-ins for what the shipped content names but no area of the game builds yet: empty object templates,
/// empty room scenes, and pictures without art of their own shown as one of the drawn icons. Whatever is
/// registered before is kept, so an area that brings the real thing replaces its stand-ins; drop their names here then.
/// </summary>
public static class ContentStandIns
{
    static readonly string[] TemplateNames =
    [
        "Fx_ChestOpen",
    ];

    // Every room of the shipped stages has its layout now; a new stage's rooms may stand here until theirs come.
    static readonly string[] RoomScenes = [];

    static readonly (string name, string drawn)[] Icons =
    [
        ("icon_effect_fragility", "Cross"), ("icon_effect_daze", "Star"),
        ("icon_difficulty_normal", "Shield"), ("icon_difficulty_hard", "Sword"), ("icon_difficulty_extreme", "Burst"),
        ("icon_stage_1", "StageCellars"), ("icon_stage_1_locked", "StageCellarsLocked"), ("icon_stage_1_active", "StageCellarsActive"), ("splash_stage_1", "SplashCellars"),
        ("icon_stage_2", "StageHalls"), ("icon_stage_2_locked", "StageHallsLocked"), ("icon_stage_2_active", "StageHallsActive"), ("splash_stage_2", "SplashDepths"),
        ("Combo_TierFine_Icon", "Star"), ("Combo_TierFine_Bar", "Pill"), ("Combo_TierFine_Label", "Frame"),
        ("Combo_TierGreat_Icon", "Star"), ("Combo_TierGreat_Bar", "Pill"), ("Combo_TierGreat_Label", "Frame"),
        ("Combo_TierEpic_Icon", "Star"), ("Combo_TierEpic_Bar", "Pill"), ("Combo_TierEpic_Label", "Frame"),
        ("portrait_hero_neutral", "Heart"), ("portrait_hero_happy", "Heart"),
    ];

    sealed class State
    {
        public readonly HashSet<string> StandInScenes = new();
    }

    static readonly Engine.Hosting.LoopLocal<State> Local = new(static _ => new State());

    public static IReadOnlyList<string> Templates => TemplateNames;

    /// <summary>True while <paramref name="scene"/> is only a stand-in: it exists for content checks, there is nothing to play in it.</summary>
    public static bool IsStandInScene(string scene) => Local.Value.StandInScenes.Contains(scene);
    public static IReadOnlyList<string> Scenes => RoomScenes;

    /// <summary>Registers every stand-in whose name is still free; safe to call again.</summary>
    public static void Register()
    {
        foreach (var name in TemplateNames)
            if (!Engine.Scenes.Templates.Exists(name)) Engine.Scenes.Templates.Register(name, () => new SceneObject(name));
        foreach (var name in RoomScenes)
            if (!SceneManager.IsRegistered(name))
            {
                SceneManager.Register(name, static (Scene _) => { });
                Local.Value.StandInScenes.Add(name);
            }
        var atlas = SpriteAtlas.Default;
        foreach (var (name, drawn) in Icons)
            if (!atlas.TryGet(name, out _)) atlas.AddAlias(name, drawn);
    }
}
