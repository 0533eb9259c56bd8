using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;

namespace Vellum.Windows;

/// <summary>
/// A window's object template (our prefab): a builder that makes the window's hierarchy, switched off, with the
/// window behaviour, its <see cref="WindowController"/> and its canvas on the root. The manager places it under
/// its own layer and switches it on, which runs the creation steps.
/// </summary>
public sealed class WindowTemplate
{
    public delegate void BuildDelegate<in TWindow>(TWindow window, WindowController controller, RectTransform root) where TWindow : BaseWindow;

    readonly Func<SceneObject> _build;

    /// <param name="windowType">The window class the template carries (the key it is registered under).</param>
    /// <param name="build">Makes the window's root object, switched off.</param>
    public WindowTemplate(Type windowType, float weightInQueue, Func<SceneObject> build)
    {
        ArgumentNullException.ThrowIfNull(windowType);
        ArgumentNullException.ThrowIfNull(build);
        if (!typeof(BaseWindow).IsAssignableFrom(windowType) || windowType.IsAbstract)
            throw new ArgumentException($"{windowType.Name} is not a concrete window class.", nameof(windowType));
        WindowType = windowType;
        WeightInQueue = weightInQueue;
        _build = build;
    }

    public Type WindowType { get; }
    public float WeightInQueue { get; }

    /// <summary>
    /// A template whose root carries a canvas, the controller and the window; <paramref name="build"/> adds the
    /// content (and close buttons, an animator…) before anything is created.
    /// </summary>
    public static WindowTemplate Create<TWindow>(BuildDelegate<TWindow> build, float weightInQueue = 0f) where TWindow : BaseWindow, new()
    {
        ArgumentNullException.ThrowIfNull(build);
        return new WindowTemplate(typeof(TWindow), weightInQueue, () =>
        {
            var root = UiObject.Create(typeof(TWindow).Name);
            root.SetActive(false);
            root.AddComponent<Canvas>();
            var controller = root.AddComponent<WindowController>();
            var window = root.AddComponent<TWindow>();
            window.weightInQueue = weightInQueue;
            build(window, controller, root.Rect);
            return root;
        });
    }

    /// <summary>Builds the window under <paramref name="parent"/> and switches it on.</summary>
    public BaseWindow Instantiate(Transform parent)
    {
        var root = _build() ?? throw new InvalidOperationException($"The template of {WindowType.Name} built nothing.");
        BaseWindow? window = null;
        foreach (var c in root.Components)
            if (c.GetType() == WindowType) { window = (BaseWindow)c; break; }
        if (window == null || root.GetComponent<WindowController>() == null || root.GetComponent<Canvas>() == null)
        {
            SceneObject.Destroy(root);
            throw new InvalidOperationException(
                $"The template of {WindowType.Name} must put a {WindowType.Name}, a {nameof(WindowController)} and a canvas on its root.");
        }
        window.weightInQueue = WeightInQueue;
        root.Transform.SetParent(parent, false);
        root.SetActive(true);
        return window;
    }

    public override string ToString() => WindowType.Name;
}

/// <summary>
/// The game's window templates by window class, for the running loop: registered once at start-up, as the
/// project's prefab folder. Every window manager can open what is registered here.
/// </summary>
public static class WindowTemplates
{
    sealed class Registry
    {
        public readonly Dictionary<Type, WindowTemplate> ByType = new();
        public readonly List<WindowTemplate> InOrder = new();
    }

    static readonly LoopLocal<Registry> Local = new(static _ => new Registry());

    /// <summary>Adds a template; a later one for the same window class replaces the earlier.</summary>
    public static void Register(WindowTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var r = Local.Value;
        if (r.ByType.TryGetValue(template.WindowType, out var old)) r.InOrder.Remove(old);
        r.ByType[template.WindowType] = template;
        r.InOrder.Add(template);
    }

    public static void Register<TWindow>(WindowTemplate.BuildDelegate<TWindow> build, float weightInQueue = 0f) where TWindow : BaseWindow, new() =>
        Register(WindowTemplate.Create(build, weightInQueue));

    public static bool TryGet(Type windowType, out WindowTemplate template) => Local.Value.ByType.TryGetValue(windowType, out template!);

    public static IReadOnlyList<WindowTemplate> All => Local.Value.InOrder;
}
