using Vellum.Tools.Components;

namespace Vellum.Windows;

public enum WindowState { Closed = 0, Opening = 1, Opened = 2, Closing = 3, ReOpening = 4 }

/// <summary>The data a window is opened with.</summary>
public abstract class WindowSetup
{
    /// <summary>The setup of windows that need no data.</summary>
    public sealed class Empty : WindowSetup
    {
        public static readonly Empty Instance = new();
        Empty() { }
    }
}

/// <summary>A window behaviour: the manager opens it by its class and drives it through its controller.</summary>
public abstract class BaseWindow : BaseBehaviour
{
    public float weightInQueue;

    public float WeightInQueue => weightInQueue;
    public WindowController Controller { get; private set; } = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        Controller = Owner.GetComponent<WindowController>()
            ?? throw new InvalidOperationException($"Window '{Owner.Name}' has no {nameof(WindowController)} on its object.");
    }
}

/// <summary>A window that fills itself from a setup of its own type.</summary>
public abstract class Window<TSetup> : BaseWindow where TSetup : WindowSetup
{
    public abstract void Init(TSetup setup);

    /// <summary>Called when the window is opened again while shown; refills it by default.</summary>
    public virtual void ReInit(TSetup setup) => Init(setup);
}

/// <summary>
/// Plays a window's open and close animations. Starting one stops the one still running, whose callback is then
/// never called: a window opened again while it closes stays shown. The callback may be none, for a window
/// played away and back while it stays open.
/// </summary>
public abstract class WindowAnimator : BaseBehaviour
{
    public abstract void AnimateOpen(Action? completeCallback);
    public abstract void AnimateClose(Action? completeCallback);

    /// <summary>
    /// Whether the game takes no input while the window closes. False for a cover that fades out over a scene
    /// already in play, which the player may use as it goes.
    /// </summary>
    public virtual bool BlocksWhileClosing => true;
}
