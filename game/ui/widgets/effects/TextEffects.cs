using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Vellum.Tools.Components;

namespace Game.Scripts.UI.Widgets.Effects;

/// <summary>
/// Reveals its label bit by bit without changing the text: hidden characters get transparent corners. Waits are
/// in real time, so typing goes on while the game is paused. Disabling the effect shows the whole text at once.
/// </summary>
public abstract class TypingTextEffect : BaseBehaviour
{
    static readonly Color Transparent = new(0, 0, 0, 0);

    public event Action? CompletedEvent;

    public Label TextComponent { get; private set; } = null!;
    Color _textColor;
    TextInfo? _textInfo;
    bool _isCompleted;

    public int CharacterCount { get; protected set; }
    /// <summary>The last revealed character; -1 for none.</summary>
    public int CurrentCharacterIndex { get; protected set; } = -1;
    public bool IsCompleted => _isCompleted;

    protected override void OnCreate()
    {
        base.OnCreate();
        TextComponent = Owner.GetComponent<Label>()
            ?? throw new InvalidOperationException($"{GetType().Name} on '{Owner.Name}' needs a label on its object.");
        _textColor = TextComponent.Color;
    }

    /// <summary>Starts the reveal again from the first character.</summary>
    public void Begin()
    {
        StopAllRoutines();
        TextComponent.Color = Transparent;
        TextComponent.ForceMeshUpdate();
        _textInfo = TextComponent.TextInfo;
        CharacterCount = _textInfo.CharacterCount;
        CurrentCharacterIndex = 0;
        StartRoutine(AnimateVertexColors());
    }

    public void CompleteImmediately()
    {
        StopAllRoutines();
        if (TextComponent == null) return;
        // The label's own colour back, laid out again: the per-character colours go with it.
        TextComponent.Color = _textColor;
        TextComponent.ForceMeshUpdate();
        Complete();
    }

    protected abstract IEnumerator<Wait> AnimateVertexColors();

    /// <summary>Shows every character up to <see cref="CurrentCharacterIndex"/> and hides the rest.</summary>
    protected void ColorByPosition()
    {
        // Read through the label so a pending layout runs first and cannot wipe the colours written here.
        _textInfo = TextComponent.TextInfo;
        var chars = _textInfo.Characters;
        for (int i = 0; i < chars.Length; i++)
        {
            ref var c = ref chars[i];
            if (!c.IsVisible) continue;
            c.SetColor(i <= CurrentCharacterIndex ? _textColor : Transparent);
        }
        TextComponent.UpdateVertexData();
    }

    /// <summary>Forgets a completion without telling anyone, as a new reveal starts.</summary>
    protected void ClearCompleted() => _isCompleted = false;

    protected void Complete()
    {
        _isCompleted = true;
        CompletedEvent?.Invoke();
    }

    protected override void OnDisable()
    {
        CompleteImmediately();
        base.OnDisable();
    }
}

/// <summary>Types one character per delay; completes one delay after the last.</summary>
public sealed class TypingByCharsTextEffect : TypingTextEffect
{
    public float delayBetweenChars = 0.03f;

    protected override IEnumerator<Wait> AnimateVertexColors()
    {
        ClearCompleted();
        yield return Wait.SecondsRealtime(delayBetweenChars);
        while (true)
        {
            if (CurrentCharacterIndex >= CharacterCount)
            {
                Complete();
                yield break;
            }
            ColorByPosition();
            yield return Wait.SecondsRealtime(delayBetweenChars);
            CurrentCharacterIndex++;
        }
    }
}

/// <summary>Types one word per delay, words being the pieces of the source text between spaces.</summary>
public sealed class TypingByWordsTextEffect : TypingTextEffect
{
    public float delayBetweenWords = 0.1f;

    protected override IEnumerator<Wait> AnimateVertexColors()
    {
        ClearCompleted();
        yield return Wait.SecondsRealtime(delayBetweenWords);
        // Two spaces in a row make an empty word, and an empty text one empty word.
        var words = TextComponent.Text.Split(' ');
        for (int i = 0; i < words.Length; i++)
        {
            CurrentCharacterIndex += words[i].Length + 1;
            ColorByPosition();
            yield return Wait.SecondsRealtime(delayBetweenWords);
        }
        Complete();
    }
}

/// <summary>Types the text over and over, from nothing to all of it, one character per delay; it never completes.</summary>
public sealed class TypingLoopTextEffect : TypingTextEffect
{
    public float delayBetweenChars = 1f;

    protected override void OnStart()
    {
        base.OnStart();
        Begin();
    }

    protected override IEnumerator<Wait> AnimateVertexColors()
    {
        ClearCompleted();
        CurrentCharacterIndex = -1;
        while (true)
        {
            if (CurrentCharacterIndex >= CharacterCount) CurrentCharacterIndex = -1;
            ColorByPosition();
            yield return Wait.SecondsRealtime(delayBetweenChars);
            CurrentCharacterIndex++;
        }
    }
}

/// <summary>
/// Tints its graphic with a two-colour gradient at any angle: <see cref="m_color2"/> where the gradient starts,
/// <see cref="m_color1"/> where it ends (at 0 degrees, bottom to top). Call <see cref="Rebuild"/> after changing the colours.
/// </summary>
public sealed class UIGradientSimple : MeshEffect
{
    public Color m_color1 = Color.White;
    public Color m_color2 = Color.White;
    public float m_angle;
    /// <summary>When false the direction is corrected for the rect's aspect ratio.</summary>
    public bool m_ignoreRatio = true;

    public void Rebuild() => Refresh();

    public override void ModifyMesh(UiMesh mesh)
    {
        if (mesh.Count == 0 || Graphic == null) return;
        var r = Graphic.RectTransform.Rect;
        float w = r.Width, h = r.Height;
        if (w <= 0f || h <= 0f) return;
        var dir = Direction(m_angle, m_ignoreRatio, w, h);
        float ax = r.X / w + 0.5f, ay = r.Y / h + 0.5f;
        float kx = dir.Y / w, ky = dir.X / h, offset = ax * dir.Y + ay * dir.X - 0.5f;
        for (int i = 0; i < mesh.Count; i++)
        {
            ref var p = ref mesh[i];
            if (p.Kind == UiPrimKind.Quad)
            {
                p.C0 = Shade(p.C0, p.P0, kx, ky, offset);
                p.C1 = Shade(p.C1, p.P1, kx, ky, offset);
                p.C2 = Shade(p.C2, p.P2, kx, ky, offset);
                p.C3 = Shade(p.C3, p.P3, kx, ky, offset);
            }
            else
            {
                // A glyph keeps its box as bottom-left and top-right corners; its colours go BL, TL, TR, BR.
                Vector2 bl = p.P1, tr = p.P2;
                p.C0 = Shade(p.C0, bl, kx, ky, offset);
                p.C1 = Shade(p.C1, new Vector2(bl.X, tr.Y), kx, ky, offset);
                p.C2 = Shade(p.C2, tr, kx, ky, offset);
                p.C3 = Shade(p.C3, new Vector2(tr.X, bl.Y), kx, ky, offset);
            }
        }
    }

    /// <summary>The gradient's direction for an angle in degrees, corrected for a w × h rect unless the ratio is ignored.</summary>
    public static Vector2 Direction(float angle, bool ignoreRatio, float w, float h)
    {
        var theta = angle * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(theta), MathF.Sin(theta));
        if (ignoreRatio) return dir;
        dir.X *= h / w;
        var length = dir.Length();
        return length < 0.00001f ? Vector2.Zero : dir / length;
    }

    Color Shade(Color vertex, Vector2 position, float kx, float ky, float offset)
    {
        var t = Math.Clamp(kx * position.X + ky * position.Y - offset, 0f, 1f);
        var g = Color.Lerp(m_color2, m_color1, t);
        return Quantize(vertex * g);
    }

    static Color Quantize(Color c) => Color.FromBytes(c.R8, c.G8, c.B8, c.A8);
}
