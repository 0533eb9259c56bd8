using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Rooms.Helpers;
using Vellum.Tools.Components;

namespace Game.Scripts.UI.Hud;

/// <summary>The floor arrow from the hero to a story quest's target, with the quest's icon standing at its tip.</summary>
public sealed class QuestDirectionIndicator : FollowingDirectionIndicator
{
    public const string TemplateName = "QuestDirectionIndicator";

    /// <summary>The quest's icon, turned to the camera (the engine draws sprites in the world through a world canvas).</summary>
    public Image questIcon = null!;

    public void SetQuestIcon(Sprite? sprite)
    {
        questIcon.Sprite = sprite;
        questIcon.Owner.SetActive(sprite != null);
    }

    public static void RegisterTemplate() => Templates.Register(TemplateName, Build);

    public static SceneObject Build()
    {
        var root = RoomDirectionIndicator.BuildArrow(TemplateName, out var follow, out var direction);
        var card = UiObject.Create("QuestIcon");
        card.Transform.SetParent(direction.Transform, false);
        card.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        card.Rect.SizeDelta = new Vector2(110, 110);
        card.Transform.LocalPosition = new Vector3(0f, 0.9f, 3.9f);
        card.Transform.LocalScale = new Vector3(0.008f);
        card.AddComponent<Game.Scripts.Rewards.Views.FaceCamera>();
        var icon = card.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var indicator = root.AddComponent<QuestDirectionIndicator>();
        indicator.followTarget = follow;
        indicator.directionIndicator = direction;
        indicator.questIcon = icon;
        // Next to the target the arrow has nothing left to show.
        indicator.minDistance = 4f;
        root.SetActive(true);
        return root;
    }
}
