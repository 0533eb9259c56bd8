/*
 * Prints the progress towards the daily quests reward over a target in the hub. Build makes the
 * template and wires its label and follower; Init then points the follower at a target, reads the
 * threshold and subscribes to the daily quests model. After that each count change rewrites the
 * label through OnCountChanged, until OnDestroy unsubscribes.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Models.Quests;
using Vellum.Tools.Components;

namespace Game.Scripts.Hub.Buildings.QuestsBoard;

/// <summary>
/// The counter over the board's daily-reward stand: a chest and "done/needed" of the daily quests towards it. The
/// count may pass the threshold (7/5) until the chest is taken.
/// </summary>
public sealed class QuestsRewardCountView : BaseBehaviour
{
    public const string TemplateName = "QuestsRewardCountView";

    public FollowTargetOnUI followTarget = null!;
    public Label counterText = null!;

    int _questsForReward;
    DailyQuestsModel? _model;
    Action<int>? _onCountChanged;

    /// <summary>
    /// May be called again: the target and threshold are replaced, while the null check on _model
    /// keeps the handler subscribed only once. If the model was missing the first time, a later
    /// call tries again.
    /// </summary>
    public void Init(Transform target)
    {
        followTarget.target = target;
        followTarget.UpdatePosition();
        // Must be read before OnCountChanged runs below, which prints it; without a balance the
        // text ends in "/0".
        _questsForReward = Core.Balance?.quests?.daily?.questsForReward ?? 0;
        if (_model == null && Core.Models.Quests?.Daily is { } model)
        {
            _model = model;
            _onCountChanged = OnCountChanged;
            _model.CompletedQuestsForRewardChanged += _onCountChanged;
        }
        OnCountChanged(_model?.CompletedQuestsCountForReward ?? 0);
    }

    void OnCountChanged(int count) => counterText.Text = string.Format("{0}/{1}", count, _questsForReward);

    protected override void OnDestroy()
    {
        if (_model != null) _model.CompletedQuestsForRewardChanged -= _onCountChanged;
        _model = null;
        base.OnDestroy();
    }

    /// <summary>The template: a dark pill with a chest icon and the count, kept over its target on screen.</summary>
    public static SceneObject Build()
    {
        var root = UiObject.Create(TemplateName);
        root.Rect.SizeDelta = new Vector2(10f, 10f);
        root.SetActive(false);
        var follow = root.AddComponent<FollowTargetOnUI>();
        var back = UiFactory.Image("Back", root.Transform, Sprite("Pill"), new Color(0.1f, 0.08f, 0.07f, 0.85f));
        back.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(190f, 64f));
        var icon = UiFactory.Image("Icon", back.Transform, Sprite("Chest"), new Color(1f, 0.82f, 0.4f));
        icon.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f), new Vector2(36f, 0f), new Vector2(46f, 46f));
        var text = UiFactory.Label("Count", back.Transform, "", 36, TextAnchor.MiddleCenter, new Color(1f, 0.95f, 0.82f));
        text.Bold = true;
        // Stretched over the 190 wide pill, the text is 190 - 70 = 120 wide and shifted 30 right,
        // so it spans 65 to 185. The icon spans 13 to 59, so the two do not overlap.
        text.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(30f, 0f), new Vector2(-70f, 0f));
        back.RaycastTarget = false;
        icon.RaycastTarget = false;
        var view = root.AddComponent<QuestsRewardCountView>();
        view.followTarget = follow;
        view.counterText = text;
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// A name the atlas lacks gives null, and the image is then made without a sprite.
    /// </summary>
    static Sprite? Sprite(string name) => SpriteAtlas.Default.TryGet(name, out var s) ? s : null;
}
