using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Characters.Operator;
using Vellum.Tools.Components;
using Vellum.Tools.Pool;

namespace Game.Scripts.Rooms.Helpers;

/// <summary>
/// A speech bubble over its speaker for the phrase's lifetime: it pops up, follows the speaker's head across the
/// screen, and at the end shrinks away and goes back to its pool.
/// </summary>
public sealed class PhraseView : TimeLimitedObject, IPhraseView
{
    public const string TemplateName = "PhraseView";

    public FollowTarget followTarget = null!;
    public Label phraseText = null!;
    public Transform contentTransform = null!;
    public float showDuration = 0.5f;
    public Ease showEase = Ease.OutBack;
    public float hideDuration = 0.4f;
    public Ease hideEase = Ease.InBack;
    /// <summary>How far over the speaker's head (its state point) the bubble's tail sits.</summary>
    public float heightOverHead = 0.5f;

    Action? _release;
    bool _hiding;

    public PhraseBalance? PhraseBalance { get; private set; }
    public bool IsHiding => _hiding;

    public void Init(PhraseBalance phrase, Transform speaker)
    {
        PhraseBalance = phrase;
        phraseText.Text = phrase.textKey.GetTranslation();
        lifetime = phrase.lifetime;
        // A character's bubble stands over its head; anything else's over its origin.
        var head = speaker.Owner.GetComponent<CharacterOperator>()?.StatePoint;
        followTarget.target = head ?? speaker;
        followTarget.offset = new Vector3(0f, heightOverHead, 0f);
        followTarget.UpdatePosition();
        _hiding = false;
        contentTransform.KillTweens();
        contentTransform.LocalScale = Vector3.Zero;
        contentTransform.TweenScale(Vector3.One, showDuration).SetEase(showEase);
    }

    protected override void OnDeactivate()
    {
        _release ??= Release;
        _hiding = true;
        contentTransform.KillTweens();
        contentTransform.TweenScale(Vector3.Zero, hideDuration).SetEase(hideEase).OnComplete(_release);
    }

    protected override void OnRelease()
    {
        contentTransform.KillTweens();
        contentTransform.LocalScale = Vector3.One;
        followTarget.target = null;
        _hiding = false;
    }

    /// <summary>
    /// The template: a screen element kept over the speaker's head, with a pale rounded bubble, dark text and a
    /// tail pointing down at the speaker. The bubble grows from the tail.
    /// </summary>
    public static SceneObject Build()
    {
        var root = UiObject.Create(TemplateName);
        root.Rect.SizeDelta = new Vector2(10f, 10f);
        root.SetActive(false);
        var follow = root.AddComponent<FollowTargetOnUI>();
        // Pivot at the tail's tip, so the bubble grows out of the speaker's head.
        var content = UiObject.Create("Bubble", root.Transform);
        content.Rect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(480f, 160f));
        var outline = new Color(0.25f, 0.12f, 0.1f);
        var paper = new Color(1f, 0.97f, 0.9f);
        var tail = UiFactory.Image("Tail", content.Transform, Shape("White"), outline);
        tail.RectTransform.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f), new Vector2(0f, 30f), new Vector2(40f, 40f));
        tail.RectTransform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        var border = UiFactory.Panel("Border", content.Transform, outline);
        border.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(0f, 20f), new Vector2(0f, -40f));
        var tailFill = UiFactory.Image("TailFill", content.Transform, Shape("White"), paper);
        tailFill.RectTransform.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f), new Vector2(0f, 35f), new Vector2(30f, 30f));
        tailFill.RectTransform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        var back = UiFactory.Panel("Back", border.Transform, paper);
        back.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-10f, -10f));
        var text = UiFactory.Label("Text", back.Transform, "", 42, TextAnchor.MiddleCenter, new Color(0.16f, 0.08f, 0.07f));
        text.Bold = true;
        text.AutoSize = true;
        text.MinSize = 24f;
        text.MaxSize = 42f;
        text.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-32f, -14f));
        foreach (var g in new Graphic[] { tail, border, tailFill, back }) g.RaycastTarget = false;
        var view = root.AddComponent<PhraseView>();
        view.followTarget = follow;
        view.phraseText = text;
        view.contentTransform = content.Transform;
        root.SetActive(true);
        return root;
    }

    static Sprite? Shape(string name) => SpriteAtlas.Default.TryGet(name, out var s) ? s : null;
}
