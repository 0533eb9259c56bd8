using System.Numerics;
using Engine.Input;
using Engine.Localization;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Input;
using Game.Scripts.Models.Sessions;
using Vellum.Tools.Components;

namespace Game.Scripts.UI.Hud;

/// <summary>
/// One line at the bottom of the room telling a new player what the room wants next: walk in to start the fight,
/// take a reward, buy at the trader, walk through a portal. Silent while a fight is on.
/// </summary>
public sealed class RoomHint : BaseBehaviour
{
    public enum Kind { None, StartFight, TakeReward, Trader, ChoosePortal }

    public Label label = null!;
    public SceneObject panel = null!;

    Kind _shown = (Kind)(-1);
    string? _language;
    bool _gamepad;

    public Kind Shown => _shown;

    public static void Build(Transform root)
    {
        var panel = UiObject.Create("RoomHint", root, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(860, 60), new Vector2(0.5f, 0));
        Game.Scripts.Cutscenes.GuideTargetId.Add(panel, "Room_Hint");
        var back = panel.AddComponent<Image>();
        back.Color = new Color(0.08f, 0.09f, 0.13f, 0.72f);
        back.RaycastTarget = false;
        var text = UiFactory.Label("Text", panel.Rect, "", 28, TextAnchor.MiddleCenter, new Color(1f, 0.95f, 0.8f));
        text.RaycastTarget = false;
        text.Rect()!.Stretch();
        var hint = panel.AddComponent<RoomHint>();
        hint.label = text;
        hint.panel = panel;
    }

    /// <summary>What the room asks of the player now.</summary>
    public static Kind Current()
    {
        var room = Core.Current.Room;
        var session = Core.Models.Sessions?.Current;
        if (room == null || session is not { IsActive: true }) return Kind.None;
        switch (session.CurrentPhaseId)
        {
            case RoomPhaseId.Battle:
                var battle = Core.Current.Battle;
                // A fallen hero has no fight to start: the death scene and its window play meanwhile.
                return battle != null && !battle.IsBattleActive && !battle.IsBattleWon && !battle.IsBattleLost
                    && battle.PlayerOperator is not { IsDead: true } ? Kind.StartFight : Kind.None;
            case RoomPhaseId.Reward:
                return session.CurrentRoomBalance is TraderRoomBalance ? Kind.Trader : Kind.TakeReward;
            case RoomPhaseId.Portal:
                return session.CurrentRoomBalance is TraderRoomBalance ? Kind.Trader : Kind.ChoosePortal;
            default:
                return Kind.None;
        }
    }

    protected override void OnUpdate()
    {
        var kind = Current();
        // Texts change only with the situation or the language, so a steady frame builds no string.
        var language = Localization.CurrentLanguage;
        var gamepad = InputDevices.UsingGamepad;
        if (kind == _shown && ReferenceEquals(language, _language) && gamepad == _gamepad) return;
        _shown = kind;
        _language = language;
        _gamepad = gamepad;
        var image = panel.GetComponent<Image>();
        if (kind == Kind.None)
        {
            label.Text = "";
            if (image != null) image.Enabled = false;
            return;
        }
        if (image != null) image.Enabled = true;
        var interact = InteractName(gamepad);
        label.Text = kind switch
        {
            Kind.StartFight => Localization.Get("room_hint.start_fight"),
            Kind.TakeReward => Localization.Get("room_hint.take_reward", interact),
            Kind.Trader => Localization.Get("room_hint.trader", interact),
            _ => Localization.Get("room_hint.choose_portal"),
        };
    }

    /// <summary>The interact key as the on-screen button shows it: the gamepad's button while one is in use.</summary>
    static string InteractName(bool gamepad)
    {
        if (Core.Config?.input is not { } config) return "F";
        var binding = config.For(PlayerAction.Interact);
        return gamepad && binding.gamepadButtons.Count > 0 ? KeyNames.Of(binding.gamepadButtons[0]) : KeyNames.Of(binding.keys[0]);
    }
}
