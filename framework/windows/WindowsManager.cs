/*
 * Opens game windows from templates, tracks the one shown per class and feeds waiting windows in
 * by weight. Open either builds and fills a new window or refills the shown one. The window's
 * controller then reports its states through a handler, and on Closed the window is dropped and
 * the manager decides between the next queued window and switching the layer off. The maps of
 * windows and handlers change together. A window's template must be known before the window is
 * opened or queued, and the extra-template classes need an existing manager.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Vellum.Tools.Components;
using Vellum.Tools.Logger;
using Vellum.Tools.Singleton;

namespace Vellum.Windows;

public delegate void WindowStateChangedDelegate(Type windowType, WindowState state);

public interface IWindowsManager
{
    event WindowStateChangedDelegate? WindowStateChangedEvent;
    event Action? AllWindowsClosedEvent;
    Engine.Rendering.Camera? CanvasCamera { get; }
    int CurrentWindowsCount { get; }
    bool HasAnyCurrentWindow { get; }
    void AddWindowTemplate(WindowTemplate template);
    void Open<TWindow>() where TWindow : Window<WindowSetup.Empty>;
    void Open<TWindow, TSetup>(TSetup setup) where TWindow : Window<TSetup> where TSetup : WindowSetup;
    void SetQueueAllowed(bool isAllowed);
    void AddWindowToQueue<TWindow>() where TWindow : Window<WindowSetup.Empty>;
    void AddWindowToQueue<TWindow, TSetup>(Func<TSetup> windowSetupGetter) where TWindow : Window<TSetup> where TSetup : WindowSetup;
    void OpenNextWindowFromQueue();
    void RemoveWindowFromQueue<TWindow>() where TWindow : BaseWindow;
    WindowState GetCurrentState<TWindow>() where TWindow : BaseWindow;
    bool IsOpened<TWindow>() where TWindow : BaseWindow;
    bool IsOpening<TWindow>() where TWindow : BaseWindow;
    void Close<TWindow>() where TWindow : BaseWindow;
    void CloseAll();
    List<Type> GetCurrentWindowTypes();
    List<Type> GetCurrentWindowTypes(WindowState state);
}

/// <summary>A window waiting in the queue; its setup is made when it opens.</summary>
public sealed class PendingWindowData
{
    public PendingWindowData(Type windowType, float weight, Action openWindowAction)
    {
        WindowType = windowType;
        Weight = weight;
        OpenWindowAction = openWindowAction;
    }

    public Type WindowType { get; }
    /// <summary>
    /// Copied from the template when the window is queued, so a template replaced later does not
    /// move a waiting entry.
    /// </summary>
    public float Weight { get; }
    public Action OpenWindowAction { get; }
}

/// <summary>
/// Shows the game's windows, one per class, each above the ones before it on its own canvas. Windows that should
/// not interrupt the player wait in a queue by weight and open one at a time whenever nothing is shown. The
/// manager's object (the window layer) is switched off while no window is shown.
/// </summary>
public class WindowsManager : BehaviourSingleton<WindowsManager>, IWindowsManager
{
    public event WindowStateChangedDelegate? WindowStateChangedEvent;
    public event Action? AllWindowsClosedEvent;

    public List<WindowTemplate> windowTemplates = new();

    readonly Dictionary<Type, WindowTemplate> _windowTemplatesByType = new();
    readonly Dictionary<Type, BaseWindow> _currentWindowsByType = new();
    /// <summary>
    /// Keeps the exact delegate subscribed to each controller, since a lambda can only be
    /// unsubscribed through the same instance.
    /// </summary>
    readonly Dictionary<Type, WindowController.StateChangedDelegate> _handlersByType = new();
    readonly List<PendingWindowData> _pendingWindowsQueue = new();
    Canvas? _canvas;
    /// <summary>
    /// Grows with each open and re-open and goes back to 0 only once no window is left, so a newer
    /// window gets a higher order than the others shown.
    /// </summary>
    int _nextWindowSortingOrder;
    bool _isQueueAllowed = true;

    public Engine.Rendering.Camera? CanvasCamera => _canvas?.WorldCamera;
    public int CurrentWindowsCount => _currentWindowsByType.Count;
    public bool HasAnyCurrentWindow => CurrentWindowsCount > 0;
    public bool IsQueueAllowed => _isQueueAllowed;
    public IReadOnlyList<PendingWindowData> PendingWindows => _pendingWindowsQueue;

    /// <summary>
    /// Makes the window layer: a screen canvas above the HUD (by sorting layer) carrying the manager. The game's
    /// start-up scene makes one; its windows open from the templates registered in <see cref="WindowTemplates"/>.
    /// </summary>
    public static WindowsManager Create(string name = "Windows", int sortingLayer = 10, float referenceWidth = 1920, float referenceHeight = 1080)
    {
        var root = UiObject.Create(name);
        // Components are added while the object is off, because switching it on runs the creation
        // steps, and Init looks for the canvas.
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingLayer = sortingLayer;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(referenceWidth, referenceHeight);
        scaler.MatchWidthOrHeight = 0.5f;
        var manager = root.AddComponent<WindowsManager>();
        root.SetActive(true);
        return manager;
    }

    protected override void Init()
    {
        _canvas = Owner.GetComponent<Canvas>();
        for (int i = 0; i < windowTemplates.Count; i++)
            if (windowTemplates[i] != null) AddWindowTemplate(windowTemplates[i]);
        WindowStateChangedEvent += LogWindowState;
        // The layer starts switched off; Open switches it on for the first window.
        Owner.SetActive(false);
    }

    /// <summary>
    /// ReOpening is not logged here because Open writes its own line for that case.
    /// </summary>
    void LogWindowState(Type windowType, WindowState state)
    {
        if (state == WindowState.Opening) Log.Info(this, "Open " + windowType.Name);
        else if (state == WindowState.Closing) Log.Info(this, "Close " + windowType.Name);
    }

    public void AddWindowTemplate(WindowTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        // A second template for the same class replaces the first; a window already shown is left
        // as it is.
        _windowTemplatesByType[template.WindowType] = template;
    }

    // The manager's own templates first, then the game's registered ones.
    bool TryGetTemplate(Type windowType, out WindowTemplate template) =>
        _windowTemplatesByType.TryGetValue(windowType, out template!) || WindowTemplates.TryGet(windowType, out template);

    public void Open<TWindow>() where TWindow : Window<WindowSetup.Empty> =>
        Open<TWindow, WindowSetup.Empty>(WindowSetup.Empty.Instance);

    public void Open<TWindow, TSetup>(TSetup setup) where TWindow : Window<TSetup> where TSetup : WindowSetup
    {
        var type = typeof(TWindow);
        // Checked before anything changes, so a missing template throws with the layer and the
        // maps untouched.
        if (!TryGetTemplate(type, out var template))
            throw new InvalidOperationException(string.Format("No prefab for window {0}", type));
        if (!TryGetShown(type, out var shown))
        {
            // The layer goes on before the window is built, so the window's creation steps run and
            // set Controller, which CreateWindow reads straight away.
            Owner.SetActive(true);
            var window = (TWindow)CreateWindow(template);
            // The window is filled before its controller starts. Without an animator, Opening and
            // Opened are both announced inside Open, and listeners must already find the content
            // in place.
            window.Init(setup);
            window.Controller.Open();
            return;
        }
        var existing = (TWindow)shown;
        Log.Info(this, "Bring to front and re-setup: " + type.Name);
        // ReInit runs after ReOpening is announced and before the open animation starts. If the
        // window was closing, that animation replaces the closing one, whose callback never comes,
        // so the window stays in the map.
        existing.Controller.ReOpen(() => existing.ReInit(setup));
        SetSortingOrder(existing);
    }

    /// <summary>
    /// Control is taken before the caller starts the controller, so the Opening state already
    /// reaches the manager.
    /// </summary>
    BaseWindow CreateWindow(WindowTemplate template)
    {
        var window = template.Instantiate(Transform);
        SetSortingOrder(window);
        TakeControl(window, template.WindowType);
        _currentWindowsByType[template.WindowType] = window;
        return window;
    }

    /// <summary>
    /// Gives the window the next free order, which also brings a re-opened one to the front.
    /// Windows A and B get 0 and 1; opening A again gives it 2 and leaves the counter at 3.
    /// </summary>
    void SetSortingOrder(BaseWindow window)
    {
        window.Owner.Layer = Owner.Layer;
        var canvas = window.Controller.Canvas;
        if (canvas != null)
        {
            canvas.OverrideSorting = true;
            canvas.SortingLayer = _canvas?.SortingLayer ?? 0;
            canvas.SortOrder = _nextWindowSortingOrder;
        }
        _nextWindowSortingOrder++;
    }

    void TakeControl(BaseWindow window, Type windowType)
    {
        var controller = window.Controller;
        controller.Adjust();
        // The controller's event passes only the state, so the lambda captures the class and the
        // controller that the manager needs.
        WindowController.StateChangedDelegate handler = state => OnWindowStateChanged(windowType, controller, state);
        _handlersByType[windowType] = handler;
        controller.StateChangedEvent += handler;
    }

    /// <summary>
    /// On Closed the maps are cleaned before listeners are told, so a listener that asks for this
    /// class reads Closed, and one that opens it again gets a new window. The queue is looked at
    /// last: if a listener has opened something, CheckAllClosed returns and the queue keeps
    /// waiting.
    /// </summary>
    void OnWindowStateChanged(Type windowType, WindowController controller, WindowState state)
    {
        if (state == WindowState.Closed)
        {
            if (_handlersByType.Remove(windowType, out var handler)) controller.StateChangedEvent -= handler;
            SceneObject.Destroy(controller.Owner);
            _currentWindowsByType.Remove(windowType);
        }
        WindowStateChangedEvent?.Invoke(windowType, state);
        if (state == WindowState.Closed) CheckAllClosed();
    }

    void CheckAllClosed()
    {
        if (HasAnyCurrentWindow) return;
        _nextWindowSortingOrder = 0;
        // A queued window takes over while the layer is still on, so AllWindowsClosedEvent is not
        // raised between the two. With the queue forbidden, the event is raised even though
        // entries are still waiting.
        if (_isQueueAllowed && _pendingWindowsQueue.Count > 0)
        {
            OpenNextWindowFromQueue();
            return;
        }
        Owner.SetActive(false);
        AllWindowsClosedEvent?.Invoke();
    }

    // A window whose object went away without closing (its scene was unloaded) no longer counts as shown.
    bool TryGetShown(Type windowType, out BaseWindow window)
    {
        if (!_currentWindowsByType.TryGetValue(windowType, out window!)) return false;
        if (!window.IsDestroyed) return true;
        // Both entries go, so the next Open builds a new window with a new handler. No Closed
        // state is announced for the lost one.
        _currentWindowsByType.Remove(windowType);
        _handlersByType.Remove(windowType);
        return false;
    }

    /// <summary>
    /// Allowing the queue opens its first window at once if nothing is shown. Forbidding it keeps
    /// the entries and stops only the automatic opening; OpenNextWindowFromQueue does not check the
    /// flag.
    /// </summary>
    public void SetQueueAllowed(bool isAllowed)
    {
        _isQueueAllowed = isAllowed;
        CheckQueue();
    }

    public void AddWindowToQueue<TWindow>() where TWindow : Window<WindowSetup.Empty> =>
        AddWindowToQueue<TWindow, WindowSetup.Empty>(static () => WindowSetup.Empty.Instance);

    public void AddWindowToQueue<TWindow, TSetup>(Func<TSetup> windowSetupGetter) where TWindow : Window<TSetup> where TSetup : WindowSetup
    {
        ArgumentNullException.ThrowIfNull(windowSetupGetter);
        var type = typeof(TWindow);
        // Unlike Open, a missing template is logged and the request dropped. The template found
        // here only supplies the weight; Open looks it up again later.
        if (!TryGetTemplate(type, out var template))
        {
            Log.Error(this, string.Format("No prefab for window: {0}", type));
            return;
        }
        _pendingWindowsQueue.Add(new PendingWindowData(type, template.WeightInQueue, () => Open<TWindow, TSetup>(windowSetupGetter())));
        SortQueue();
        // Runs after the sort so that the heaviest entry is taken. With nothing shown, the window
        // opens within this call, and its log lines come before the "Add" line below.
        CheckQueue();
        Log.Info(this, "Add " + type.Name + " to queue");
    }

    // Highest weight first; a stable sort, so equal weights keep their order of arrival.
    void SortQueue()
    {
        for (int i = 1; i < _pendingWindowsQueue.Count; i++)
        {
            var x = _pendingWindowsQueue[i];
            int j = i - 1;
            // The strict comparison stops at an equal weight. With 5, 3, 1 waiting, a new 3 moves
            // past the 1 and stops behind the older 3, giving 5, 3, 3, 1.
            while (j >= 0 && _pendingWindowsQueue[j].Weight < x.Weight)
            {
                _pendingWindowsQueue[j + 1] = _pendingWindowsQueue[j];
                j--;
            }
            _pendingWindowsQueue[j + 1] = x;
        }
    }

    void CheckQueue()
    {
        if (_isQueueAllowed && !HasAnyCurrentWindow) OpenNextWindowFromQueue();
    }

    public void OpenNextWindowFromQueue()
    {
        if (_pendingWindowsQueue.Count == 0) return;
        var next = _pendingWindowsQueue[0];
        Log.Info(this, "Auto open " + next.WindowType.Name + " from queue");
        // Removed before the action runs: a window that closes again during its own opening leads
        // back here through CheckAllClosed, and must not find its entry still first.
        _pendingWindowsQueue.RemoveAt(0);
        next.OpenWindowAction();
    }

    /// <summary>
    /// Drops all waiting entries of exactly this class; a window of it already shown stays open.
    /// </summary>
    public void RemoveWindowFromQueue<TWindow>() where TWindow : BaseWindow
    {
        var type = typeof(TWindow);
        var removed = _pendingWindowsQueue.RemoveAll(p => p.WindowType == type);
        if (removed > 0) Log.Info(this, "Remove " + type.Name + " from queue");
    }

    /// <summary>
    /// A window that is only queued reads as Closed.
    /// </summary>
    public WindowState GetCurrentState<TWindow>() where TWindow : BaseWindow =>
        TryGetShown(typeof(TWindow), out var window) ? window.Controller.State : WindowState.Closed;

    /// <summary>
    /// During ReOpening both this and IsOpening are false.
    /// </summary>
    public bool IsOpened<TWindow>() where TWindow : BaseWindow => GetCurrentState<TWindow>() == WindowState.Opened;
    public bool IsOpening<TWindow>() where TWindow : BaseWindow => GetCurrentState<TWindow>() == WindowState.Opening;

    /// <summary>The shown window of a class, or null.</summary>
    public TWindow? GetCurrentWindow<TWindow>() where TWindow : BaseWindow =>
        TryGetShown(typeof(TWindow), out var window) ? (TWindow)window : null;

    /// <summary>
    /// Only starts the closing; the window counts as shown until its controller reports Closed.
    /// Does nothing when the class is not shown.
    /// </summary>
    public void Close<TWindow>() where TWindow : BaseWindow
    {
        if (TryGetShown(typeof(TWindow), out var window)) window.Controller.Close();
    }

    public void CloseAll()
    {
        if (!HasAnyCurrentWindow) return;
        Log.Info(this, "Close all windows, count: " + CurrentWindowsCount);
        // Works on a copy of the keys, since a window without an animator closes inside the call
        // and may let a queued one in, changing the map. The queue is not cleared, so its next
        // window can appear after the last one closes.
        var types = new List<Type>(_currentWindowsByType.Keys);
        foreach (var type in types)
            if (TryGetShown(type, out var window)) window.Controller.Close();
    }

    /// <summary>
    /// A new list, so the caller may open or close windows while going through it. Windows still
    /// closing are included.
    /// </summary>
    public List<Type> GetCurrentWindowTypes() => new(_currentWindowsByType.Keys);

    public List<Type> GetCurrentWindowTypes(WindowState state)
    {
        var result = new List<Type>();
        // Tests IsDestroyed directly because TryGetShown would remove entries from the map being
        // enumerated.
        foreach (var (type, window) in _currentWindowsByType)
            if (!window.IsDestroyed && window.Controller.State == state) result.Add(type);
        return result;
    }
}

/// <summary>Adds a scene's extra window templates to the manager when the scene is built.</summary>
public class AdditionalWindowTemplates : BaseBehaviour
{
    public List<WindowTemplate> windowTemplates = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        // Runs once at creation, so the manager has to exist by then. The templates are not taken
        // out again when this object goes away.
        AdditionalWindows.AddTo(this, windowTemplates);
    }
}

/// <summary>A set of window templates kept as an asset, added to the manager on demand.</summary>
public class AdditionalWindows : Asset
{
    public List<WindowTemplate> windowTemplates = new();

    public void AddWindowTemplates() => AddTo(this, windowTemplates);

    /// <summary>
    /// Shared by the behaviour and the asset; sender only marks the source of the log entry.
    /// Without a manager nothing is added and the call is not repeated later. Empty list entries
    /// are skipped, as AddWindowTemplate throws on null.
    /// </summary>
    internal static void AddTo(object sender, List<WindowTemplate> templates)
    {
        var manager = WindowsManager.Instance;
        if (manager == null)
        {
            Log.Error(sender, "WindowsManager must be instantiated first");
            return;
        }
        for (int i = 0; i < templates.Count; i++)
            if (templates[i] != null) manager.AddWindowTemplate(templates[i]);
    }
}
