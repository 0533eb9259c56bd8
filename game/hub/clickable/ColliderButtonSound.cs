/*
 * Plays a sound for each click its collider button raises, from creation until destruction; clicks
 * the button drops while interaction is blocked stay silent.
 */
using Game.Scripts.Audio;
using Vellum.Tools.Components;

namespace Game.Scripts.Hub.Clickable;

/// <summary>The click sound of a collider button: the common button click unless the object names its own.</summary>
public sealed class ColliderButtonSound : BaseBehaviour
{
    public ColliderButton button = null!;
    public bool overrideButtonClickSound;
    public SoundId buttonClickSound = SoundId.ButtonClick;

    Action<ColliderButton>? _onClicked;

    /// <summary>
    /// Worked out at each click, so changing either field takes effect from the next one.
    /// </summary>
    public SoundId Sound => overrideButtonClickSound ? buttonClickSound : SoundId.ButtonClick;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onClicked = OnClicked;
        // Needs the button assigned by now, as nothing subscribes to one set later.
        if (button != null) button.ClickedEvent += _onClicked;
    }

    void OnClicked(ColliderButton _) => Core.Audio.FxSound?.Play(SoundKeys.Of(Sound));

    protected override void OnDestroy()
    {
        if (button != null) button.ClickedEvent -= _onClicked;
        base.OnDestroy();
    }
}
