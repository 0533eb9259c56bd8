/*
 * Shows a character's ongoing effects: a floor view that follows the character, icons with stack
 * counts, and a circle while an area attack is charged. The icon presenter builds its first icons
 * from the effects manager's current list and then follows its change event, holding one pooled
 * view per effect id. The circle presenter polls the character's charging flag on each update
 * instead, taking a circle from the pool when charging starts and giving it back when it ends.
 * Both read the character given in Init, and Deinit hands back the pooled views they still hold.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Characters.Effects;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Stats;
using Vellum.Tools.Components;
using Vellum.Tools.Pool;
using Vellum.Tools.ValueHolder;

namespace Game.Scripts.Characters.StateViews;

/// <summary>A state view on the floor under the character, following the character itself.</summary>
public sealed class WorldCharacterStateView : BaseCharacterStateView
{
    public FollowTarget followTarget = null!;

    protected override void OnInit()
    {
        followTarget.target = Operator!.Transform;
        followTarget.UpdatePosition();
    }

    protected override void OnDeinit() => followTarget.target = null;
}

/// <summary>One effect's icon with the number of its stacks.</summary>
public sealed class CharacterEffectStacksView : PoolableBehaviour
{
    public Image icon = null!;
    public Label stackNumberText = null!;

    public int StackNumber { get; private set; }

    public void SetIcon(Sprite? sprite)
    {
        icon.Sprite = sprite;
        // An effect without a sprite keeps its stack number but draws no icon image.
        icon.Enabled = sprite != null;
    }

    public void SetCurrentStackNumber(int stacks)
    {
        StackNumber = stacks;
        stackNumberText.Text = StateNumbers.Digits(stacks);
    }

    /// <summary>
    /// Clears the count that OnEffectChanged compares against, so a pooled view does not carry the
    /// last effect's number.
    /// </summary>
    protected override void OnRelease() => StackNumber = 0;
}

/// <summary>The icons of the character's stacking effects (burning, bonus stats), each with its stack count.</summary>
public sealed class CharacterEffectsPresenter : CharacterStatePresenter
{
    public string effectStacksViewTemplate = "";
    public Transform effectsParent = null!;

    readonly Dictionary<string, CharacterEffectStacksView> _effectViewsById = new();
    readonly CharacterEffectsManager.EffectChangedHandler _onEffectChanged;
    CharacterEffectsManager? _effects;

    public CharacterEffectsPresenter() => _onEffectChanged = OnEffectChanged;

    public IReadOnlyDictionary<string, CharacterEffectStacksView> Views => _effectViewsById;

    protected override void OnInit()
    {
        _effects = Operator!.EffectsManager;
        // The event reports changes only, so effects already running when the view is taken need
        // their icons made here.
        foreach (var info in _effects.GetCurrentEffectInfos()) TryCreateView(info);
        _effects.EffectChangedEvent += _onEffectChanged;
    }

    void TryCreateView(in CharacterEffectsManager.EffectInfo info)
    {
        // An effect that is not displayed never enters the dictionary, so each later change with
        // stacks above 0 comes back here and stops again.
        if (!info.Balance.isStacksDisplaying) return;
        var view = Core.Pools?.GetObject<CharacterEffectStacksView>(effectStacksViewTemplate, effectsParent);
        if (view == null) return;
        view.Transform.LocalScale = Vector3.One;
        view.SetIcon(SpriteAtlas.Default.TryGet(info.Balance.icon, out var sprite) ? sprite : null);
        view.SetCurrentStackNumber(info.CurrentStacks);
        // The dictionary is the only record of the views to give back. Overwriting an entry
        // without releasing it would leave the old icon on screen, out of Deinit's reach.
        if (_effectViewsById.Remove(info.EffectId, out var replaced)) replaced.Release();
        _effectViewsById[info.EffectId] = view;
    }

    void OnEffectChanged(CharacterOperator character, CharacterEffectsManager.EffectInfo info)
    {
        // For a displayed effect, stacks going 0, 2, 3, 0 create a view showing 2, rewrite it to
        // 3, then release it. A change that leaves the count the same writes no text.
        if (_effectViewsById.TryGetValue(info.EffectId, out var view))
        {
            if (info.CurrentStacks <= 0)
            {
                _effectViewsById.Remove(info.EffectId);
                view.Release();
            }
            else if (view.StackNumber != info.CurrentStacks) view.SetCurrentStackNumber(info.CurrentStacks);
        }
        else if (info.CurrentStacks > 0) TryCreateView(info);
    }

    public override void Deinit()
    {
        // Unsubscribing comes first, so no change can add an icon while the views are being
        // released. A second call finds nothing left to do.
        if (_effects != null) _effects.EffectChangedEvent -= _onEffectChanged;
        _effects = null;
        foreach (var view in _effectViewsById.Values) view.Release();
        _effectViewsById.Clear();
    }
}

/// <summary>
/// The circle on the floor round the hero while the area attack is charged, as wide as the attack's radius stat
/// makes it.
/// </summary>
public sealed class AreaAttackStatePresenter : CharacterStatePresenter
{
    public string areaAttackStartTemplate = "";

    EffectView? _currentAreaAttackStartFx;
    IReadonlyValueHolder<float>? _areaAttackRadiusValueHolder;

    public EffectView? Circle => _currentAreaAttackStartFx;

    protected override void OnInit() =>
        _areaAttackRadiusValueHolder = Operator!.StatsController.GetStatValueHolder(StatId.AreaAttackAoeRadius);

    // A view taken again for another character starts without the last one's circle.
    public override void Deinit() => ReleaseCircle();

    void ReleaseCircle()
    {
        // The circle may have gone back to its pool with the room's objects already.
        if (_currentAreaAttackStartFx is { IsReleased: false } fx) fx.Release();
        // The reference is dropped even when the circle was already released; otherwise the next
        // charge would take it for a live one and show nothing.
        _currentAreaAttackStartFx = null;
    }

    protected override void OnUpdate()
    {
        var character = Operator;
        if (character == null) return;
        if (!character.IsPrepearingAreaAttack)
        {
            if (_currentAreaAttackStartFx != null) ReleaseCircle();
            return;
        }
        // One circle serves the whole charge. If the pool gave none, the field stays null and the
        // next update tries again.
        if (_currentAreaAttackStartFx != null) return;
        var fx = Core.Pools?.GetObject<EffectView>(areaAttackStartTemplate, Transform);
        if (fx == null) return;
        // The radius is read once, as the circle appears: a radius of 3 makes it three times its
        // own scale, and a stat change during the charge does not resize it.
        fx.Transform.LocalScale *= _areaAttackRadiusValueHolder?.Value ?? 1f;
        _currentAreaAttackStartFx = fx;
    }
}
