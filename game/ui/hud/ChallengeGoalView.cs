using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Rooms.Helpers;
using Vellum.Tools.Components;

namespace Game.Scripts.UI.Hud;

/// <summary>
/// The challenge's name and goal at the top of its room, under the counters: the portal to reach, or
/// the time left to hold out or to win in, counting down.
/// </summary>
public sealed class ChallengeGoalView : BaseBehaviour
{
    public const string ObjectName = "ChallengeGoal";
    /// <summary>From here on the count-down shows red.</summary>
    public const int HurrySeconds = 10;

    static readonly Color PanelColor = new(0.08f, 0.09f, 0.13f, 0.82f);
    static readonly Color TitleColor = new(1f, 0.83f, 0.4f);
    static readonly Color GoalColor = new(1f, 0.97f, 0.9f);
    static readonly Color HurryColor = new(1f, 0.4f, 0.35f);

    public Label title = null!;
    public Label goal = null!;

    /// <summary>The time left, in seconds; none without a time limit.</summary>
    Func<float>? _timeLeft;
    // Made once: the count-down shows one of these and builds no text while it runs.
    string[] _goalBySecond = Array.Empty<string>();
    int _shownSecond = -1;

    public string GoalText => goal.Text;

    /// <summary>Puts the goal of <paramref name="challenge"/> on the room's HUD; none when the room has no HUD.</summary>
    public static ChallengeGoalView? Show(RoomUi? ui, ChallengeBalance challenge, Func<float> timeLeft)
    {
        var hud = ui?.HudController;
        if (hud == null) return null;
        // A boss's health bar takes the top of the screen: the goal goes under it.
        var top = challenge.room is BossRoomBalance ? -236f : -92f;
        var panel = UiObject.Create(ObjectName, hud.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, top), new Vector2(520, 104), new Vector2(0.5f, 1));
        var back = panel.AddComponent<Image>();
        back.Sprite = SpriteAtlas.Default.TryGet("Pill", out var pill) ? pill : null;
        back.Type = ImageType.Sliced;
        back.Color = PanelColor;
        back.RaycastTarget = false;
        var icon = UiObject.Create("Icon", panel.Rect, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(62, 0), new Vector2(72, 72)).AddComponent<Image>();
        icon.Sprite = SpriteAtlas.Default.TryGet(challenge.icon, out var sprite) ? sprite : null;
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var view = panel.AddComponent<ChallengeGoalView>();
        view.title = UiFactory.Label("Title", panel.Rect, challenge.titleKey.GetTranslation(), 30, TextAnchor.MiddleLeft, TitleColor);
        view.title.Bold = true;
        view.title.Rect()!.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(118, -10), new Vector2(-140, 40));
        view.goal = UiFactory.Label("Goal", panel.Rect, "", 36, TextAnchor.MiddleLeft, GoalColor);
        view.goal.WordWrap = false;
        view.goal.Rect()!.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(118, 10), new Vector2(-140, 52));
        view.Setup(challenge, timeLeft);
        return view;
    }

    void Setup(ChallengeBalance challenge, Func<float> timeLeft)
    {
        if (!challenge.hasTimeLimit)
        {
            goal.Text = Text(challenge.isRush ? "challenge.hud.rush" : "challenge.hud.clear");
            return;
        }
        _timeLeft = timeLeft;
        var format = Text(challenge.IsSurvival ? "challenge.hud.survive" : "challenge.hud.timed");
        var seconds = (int)MathF.Ceiling(challenge.timeLimit);
        _goalBySecond = new string[seconds + 1];
        for (int s = 0; s <= seconds; s++)
            _goalBySecond[s] = string.Format(CultureInfo.InvariantCulture, format, string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", s / 60, s % 60));
        Refresh();
    }

    static string Text(string key) => new LocalizationKey(key).GetTranslation();

    protected override void OnUpdate() => Refresh();

    void Refresh()
    {
        if (_timeLeft == null) return;
        var left = Math.Clamp((int)MathF.Ceiling(_timeLeft()), 0, _goalBySecond.Length - 1);
        if (left == _shownSecond) return;
        _shownSecond = left;
        goal.Text = _goalBySecond[left];
        goal.Color = left <= HurrySeconds ? HurryColor : GoalColor;
    }
}
