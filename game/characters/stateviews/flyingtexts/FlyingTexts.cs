/*
 * Turns a character's health, damage and loot events into pooled texts that rise and fade. A
 * handler calls Make, which has Take find the lowest free stack level and a view, then calls the
 * view's Init to write and place the text. From there the view moves itself on unscaled time and
 * releases itself, and its callback hands the level back to the presenter. The same callback
 * lowers the live count that CanRelease reads, so a dead character's state view waits for texts
 * still in flight.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Characters.Damage;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Rewards;
using Vellum.Tools.Pool;
using Vellum.Tools.ValueHolder;

namespace Game.Scripts.Characters.StateViews.FlyingTexts;

/// <summary>
/// Pops short texts over a character: damage in four styles, heals, dodges, blocks, reflections and, over the
/// hero, currency from loot. Simultaneous texts take free levels so they do not overlap. The hero's killing blow
/// moves onto the death screen.
/// </summary>
public sealed class FlyingTextsStatePresenter : CharacterStatePresenter
{
    public Transform container = null!;
    public string simpleDamageTemplate = "", critDamageTemplate = "", backstabDamageTemplate = "", critBackstabDamageTemplate = "";
    public string dodgedDamageTemplate = "", blockedDamageTemplate = "", reflectTextTemplate = "", healingTemplate = "", currencyTemplate = "";
    public float stackLevelHeight = 34f;
    public string dodgedText = "Dodge", blockedText = "Block", reflectText = "Reflect";
    public float deathViewY = 120f;
    public bool enableHealthChangeListener = true, enableDodgedDamageListener = true, enableBlockedDamageListener = true,
        enableTakenDamageListener = true, enableReflectedDamageListener = true;

    /// <summary>
    /// The index is the stack level and true means a text holds it. The list grows when all levels
    /// are taken and does not shrink.
    /// </summary>
    readonly List<bool> _occupiedStackLevels = new(5);
    FlyingTextView? _lastFlyingTextView;
    IReadonlyValueHolder<float>? _currentHealthValueHolder;
    /// <summary>
    /// The last health seen; OnHealthChanged needs it to tell a gain from a loss.
    /// </summary>
    float _currentHeathValue;
    int _liveFlyingTextsCount;
    RewardsController? _rewards;

    readonly Action<float> _onHealth;
    readonly Action<DamageInfo> _onDodged, _onBlocked;
    readonly Action _onReflected;
    readonly CharacterDamageController.DamageTakenHandler _onTaken;
    readonly RewardsController.RewardGivenDelegate _onReward;
    readonly Action<FlyingTextView> _onTextReleased;

    public FlyingTextsStatePresenter()
    {
        _onHealth = OnHealthChanged;
        _onDodged = _ => Make(dodgedDamageTemplate, dodgedText);
        _onBlocked = _ => Make(blockedDamageTemplate, blockedText);
        _onReflected = () => Make(reflectTextTemplate, reflectText);
        _onTaken = OnDamageTaken;
        _onReward = OnRewardGiven;
        _onTextReleased = OnTextReleased;
    }

    public int LiveTextsCount => _liveFlyingTextsCount;

    /// <summary>Makes room for that many texts flying at once (a crowd's blows landing together).</summary>
    public void Reserve(int texts)
    {
        _occupiedStackLevels.EnsureCapacity(texts);
        // Asks only for the children missing from the wanted number: with 3 in the container and
        // 10 texts expected, 7 more.
        container.ReserveChildren(texts - container.ChildCount);
    }

    protected override void OnInit()
    {
        var op = Operator!;
        if (enableHealthChangeListener)
        {
            _currentHealthValueHolder = op.StatsController.CurrentHealthValueHolder;
            // Reading the starting health before subscribing keeps the first change from being
            // measured against an older character's value.
            _currentHeathValue = _currentHealthValueHolder.Value;
            _currentHealthValueHolder.ValueChangedEvent += _onHealth;
        }
        var damage = op.DamageController;
        if (enableDodgedDamageListener) damage.DamageDodgedEvent += _onDodged;
        if (enableBlockedDamageListener) damage.DamageBlockedEvent += _onBlocked;
        if (enableTakenDamageListener) damage.DamageTakenEvent += _onTaken;
        if (enableReflectedDamageListener) damage.DamageReflectedEvent += _onReflected;
        // Rewards come from one shared controller, so only the player's presenter listens;
        // otherwise the same loot would pop over other characters too.
        if (op.CharacterType == CharacterType.Player)
        {
            _rewards = Core.RewardsController;
            if (_rewards != null) _rewards.RewardGivenEvent += _onReward;
        }
    }

    public override void Deinit()
    {
        var op = Operator;
        // Handlers are removed without looking at the enable flags, since removing one that was
        // never added does nothing. The live count and the levels are left alone, because texts
        // still flying report back through their own callback.
        if (_currentHealthValueHolder != null) _currentHealthValueHolder.ValueChangedEvent -= _onHealth;
        if (op != null)
        {
            var damage = op.DamageController;
            damage.DamageDodgedEvent -= _onDodged;
            damage.DamageBlockedEvent -= _onBlocked;
            damage.DamageTakenEvent -= _onTaken;
            damage.DamageReflectedEvent -= _onReflected;
        }
        if (_rewards != null) _rewards.RewardGivenEvent -= _onReward;
        _rewards = null;
        _currentHealthValueHolder = null;
        _lastFlyingTextView = null;
    }

    public override bool CanRelease(out float delay)
    {
        if (_liveFlyingTextsCount > 0)
        {
            // BaseCharacterStateView waits the longest delay its presenters ask for. One second is
            // longer than the default text duration of 0.9.
            delay = 1f;
            return false;
        }
        delay = 0f;
        return true;
    }

    void OnHealthChanged(float value)
    {
        // Health going from 50 to 62.4 pops a heal of 12. A drop pops nothing here, as damage
        // texts come from DamageTakenEvent, but it still moves the baseline for the next gain.
        if (value > _currentHeathValue) Make(healingTemplate, StateNumbers.Round(value - _currentHeathValue));
        _currentHeathValue = value;
    }

    /// <summary>The style of a hit's number.</summary>
    public string TemplateOf(in DamageInfo info) => (info.IsCrit, info.IsBackstab) switch
    {
        (true, true) => critBackstabDamageTemplate,
        (true, false) => critDamageTemplate,
        (false, true) => backstabDamageTemplate,
        _ => simpleDamageTemplate,
    };

    void OnDamageTaken(CharacterOperator character, DamageInfo info, bool died)
    {
        // Halves round to even, so 0.5 damage becomes 0 and shows nothing, while 1.5 shows as 2.
        var rounded = StateNumbers.Round(info.Damage);
        // A hit that shows no number has no text to move, killing blow or not.
        if (rounded == 0) return;
        var view = Make(TemplateOf(info), rounded);
        if (died && character.CharacterType == CharacterType.Player && view != null) MoveToDeathScreen(view);
    }

    void OnRewardGiven(DefiniteReward reward, RewardSource source)
    {
        if (source != RewardSource.Loot || reward is not CurrencyReward currency) return;
        Make(currencyTemplate, currency.amount);
    }

    void MoveToDeathScreen(FlyingTextView view)
    {
        var canvas = Core.Current.Room?.Camera?.DeathCanvas;
        if (canvas == null) return;
        // The text rewrites its own local position on every update, so the height on the death
        // screen has to sit on a parent. The view keeps its stack level and still reports its
        // release to this presenter.
        var holder = UiObject.Create("KillingBlow", canvas.Transform);
        holder.Transform.LocalPosition = new Vector3(0f, deathViewY, 0f);
        holder.Transform.LocalScale = Vector3.One;
        view.Transform.SetParent(holder.Transform, false);
        view.Transform.LocalPosition = Vector3.Zero;
        view.Transform.LocalRotation = Quaternion.Identity;
        view.Transform.LocalScale = Vector3.One;
    }

    FlyingTextView? Make(string template, int number)
    {
        var view = Take(template, out var level);
        // With the default height of 34, level 0 starts at the container and level 2 starts 68
        // above it. Init must follow Take at once, because it stores the level that OnTextReleased
        // will free.
        view?.Init(number, level, stackLevelHeight * level);
        return view;
    }

    FlyingTextView? Make(string template, string text)
    {
        var view = Take(template, out var level);
        view?.Init(text, level, stackLevelHeight * level);
        return view;
    }

    // A free level and a view placed on it; the caller writes the text.
    FlyingTextView? Take(string template, out int level)
    {
        // Levels taken, free, taken give 1. When all three are taken, a fourth is added and 3 is
        // returned.
        level = _occupiedStackLevels.IndexOf(false);
        if (level < 0)
        {
            level = _occupiedStackLevels.Count;
            _occupiedStackLevels.Add(false);
        }
        var view = Core.Pools?.GetObject<FlyingTextView>(template, container);
        if (view == null) return null;
        // One watcher slot on the view, not a second release subscription: that would combine delegates every text.
        view.ReleasedCallback = _onTextReleased;
        // The level is marked only once a view is in hand, so a failed take leaves it free for the
        // next text.
        _occupiedStackLevels[level] = true;
        _lastFlyingTextView = view;
        _liveFlyingTextsCount++;
        return view;
    }

    /// <summary>The text made last, while it still flies for this presenter.</summary>
    public FlyingTextView? LastFlyingTextView => _lastFlyingTextView;

    void OnTextReleased(FlyingTextView view)
    {
        _liveFlyingTextsCount--;
        // The unsigned comparison rejects a negative level as well as one past the end of the
        // list.
        if ((uint)view.StackLevel < (uint)_occupiedStackLevels.Count) _occupiedStackLevels[view.StackLevel] = false;
        if (ReferenceEquals(_lastFlyingTextView, view)) _lastFlyingTextView = null;
    }
}

/// <summary>A text that rises along its curve and fades on real time, then goes back to its pool.</summary>
public sealed class FlyingTextView : PoolableBehaviour
{
    public Label textField = null!;
    /// <summary>Written before every text of this style ("+" for gains).</summary>
    public string prefix = "";
    public float duration = 0.9f;
    /// <summary>Glyphs of the longest text a view usually shows: a prefix and four digits, or a word like "Reflect".</summary>
    public const int LongestText = 7;
    public float distance = 90f;
    /// <summary>
    /// Fast at first, then slowing: halfway through, the text has already covered 0.75 of its
    /// distance.
    /// </summary>
    public Func<float, float> distanceCurve = static t => 1f - (1f - t) * (1f - t);
    /// <summary>
    /// Fully opaque for the first 0.6 of the flight, then a straight fade: at 0.8 the alpha is
    /// half.
    /// </summary>
    public Func<float, float> alphaCurve = static t => t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f;

    float _offset, _time;
    Color _color;

    public int StackLevel { get; private set; }
    /// <summary>Told once as the view goes back to its pool, then dropped.</summary>
    public Action<FlyingTextView>? ReleasedCallback { get; set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        // The label's own colour, read once. Each frame's fade is computed from it, not from the
        // already faded label, so the alpha does not compound.
        _color = textField.Color;
    }

    public void Init(string text, int stackLevel, float offset)
    {
        textField.Text = prefix.Length == 0 ? text : prefix + text;
        Place(stackLevel, offset);
    }

    public void Init(int number, int stackLevel, float offset)
    {
        textField.Text = StateNumbers.Prefixed(prefix, number);
        Place(stackLevel, offset);
    }

    void Place(int stackLevel, float offset)
    {
        _offset = offset;
        _time = 0f;
        StackLevel = stackLevel;
        // Sets the position and alpha for the start of the flight now, so a reused view does not
        // show where its last flight ended.
        Place(0f);
    }

    protected override void OnUpdate()
    {
        _time += Time.UnscaledDeltaTime;
        if (_time > duration)
        {
            Release();
            // After Release the view belongs to the pool, so it must not be moved or faded again.
            return;
        }
        Place(_time / duration);
    }

    void Place(float t)
    {
        Transform.LocalPosition = new Vector3(0f, distanceCurve(t) * distance + _offset, 0f);
        var c = _color;
        // The clamp keeps a replaced curve that leaves the range 0 to 1 from giving an alpha
        // outside the label's own.
        c.A *= Math.Clamp(alphaCurve(t), 0f, 1f);
        textField.Color = c;
    }

    protected override void OnRelease()
    {
        var callback = ReleasedCallback;
        // Cleared before the call, so one flight cannot free its level or lower the live count
        // twice. StackLevel is still set at this point, and the callback depends on it.
        ReleasedCallback = null;
        callback?.Invoke(this);
        textField.Color = _color;
        _time = 0f;
    }
}
