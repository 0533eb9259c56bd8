using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Input;
using Game.Scripts.Rooms;
using Vellum.Tools.Components;
using Vellum.Tools.Logger;

namespace Game.Scripts.Hub;

/// <summary>
/// The hub's way into a run until the map window comes: a glowing portal and an interact button (F, or A on a
/// gamepad) that starts the current stage on Normal and goes to its first room.
/// </summary>
public sealed class HubRunStarter : BaseBehaviour
{
    [Vellum.Tools.Attributes.NotRequiredField] public InstantActionButton? button;
    Action? _onPressed;

    public static void Build(Vector3 position)
    {
        var portal = new SceneObject("RunPortal");
        portal.Transform.Position = position;
        AddBox(portal, "PillarLeft", new Vector3(-1.6f, 1.6f, 0f), new Vector3(0.5f, 3.2f, 0.5f), new Color(0.42f, 0.4f, 0.46f));
        AddBox(portal, "PillarRight", new Vector3(1.6f, 1.6f, 0f), new Vector3(0.5f, 3.2f, 0.5f), new Color(0.42f, 0.4f, 0.46f));
        AddBox(portal, "Lintel", new Vector3(0f, 3.4f, 0f), new Vector3(3.7f, 0.5f, 0.6f), new Color(0.42f, 0.4f, 0.46f));
        var gate = AddBox(portal, "Gate", new Vector3(0f, 1.6f, 0f), new Vector3(2.7f, 3.2f, 0.1f), new Color(0.3f, 0.75f, 1f));
        gate.Material!.Emission = new Color(0.25f, 0.6f, 0.9f);
        var glow = new SceneObject("Glow");
        glow.Transform.SetParent(portal.Transform, false);
        glow.Transform.LocalPosition = new Vector3(0f, 1.6f, -1.2f);
        var light = glow.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = new Color(0.4f, 0.75f, 1f);
        light.Range = 7f;
        light.Intensity = 1.4f;

        var canvas = UiFactory.Canvas("RunPortalUi", sortOrder: 5);
        var hint = UiFactory.Label("Hint", canvas.Transform, "", 44, TextAnchor.MiddleCenter, new Color(1f, 0.95f, 0.8f));
        hint.Localize("hub.start_run");
        hint.Rect()!.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f), new Vector2(0, 330), new Vector2(700, 70));
        // Pale text on the pale ground needs its outline to be read.
        hint.Bold = true;
        hint.Owner.AddComponent<Outline>().EffectDistance = new Vector2(2, -2);
        var starter = portal.AddComponent<HubRunStarter>();
        if (Templates.Exists(PlayerControls.InstantButtonTemplate))
        {
            var holder = Templates.Instantiate(PlayerControls.InstantButtonTemplate, canvas.Transform);
            if (holder.Transform is RectTransform rect)
                rect.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f), new Vector2(0, 200), new Vector2(150, 150));
            starter.button = holder.GetComponent<InstantActionButton>();
        }
    }

    static MeshRenderer AddBox(SceneObject parent, string name, Vector3 position, Vector3 size, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = size;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Kind = PrimitiveKind.Cube;
        renderer.Material = new Material(color, name);
        return renderer;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _onPressed = StartRun;
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (button != null) button.InstantActionEvent += _onPressed;
    }

    protected override void OnDestroy()
    {
        if (button != null) button.InstantActionEvent -= _onPressed;
        base.OnDestroy();
    }

    void StartRun()
    {
        // A second press while the run's first room loads is the same press.
        if (Core.ScenesChanger is { IsSceneLoading: true }) return;
        var sessions = Core.Models.Sessions;
        if (sessions.Current.IsActive)
        {
            if (RoomsChanger.IsStarted) RoomsChanger.GoToCurrentRoom();
            else RoomsChanger.Start();
            return;
        }
        var stages = Core.Balance.stages.entries;
        var stage = sessions.Current.StageBalance ?? (stages.Length > 0 ? stages[0] : null);
        if (stage == null)
        {
            Log.Error(this, "No stage to start");
            return;
        }
        Log.Info(this, "Start a run at stage \"" + stage.Id + "\"");
        StartSession(stage, StageDifficultyId.Normal);
    }

    /// <summary>Starts a new run of the stage at the difficulty and goes to its first room.</summary>
    public static void StartSession(StageBalance stage, StageDifficultyId difficulty)
    {
        Core.Models.Sessions.StartNewSessionAtStage(stage, difficulty);
        // Once started, the changer follows the new run's first room by itself.
        if (!RoomsChanger.IsStarted) RoomsChanger.Start();
    }
}
