using System.Numerics;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Cheats;
using Game.Scripts.UI.Widgets.Buttons;
using Game.Scripts.Windows.Cheats.Builders;
using Game.Scripts.Windows.Common;
using Vellum.Tools.Components;
using Vellum.Tools.Logger;
using Vellum.Windows;
using Color = Engine.Rendering.Color;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows.Cheats;

/// <summary>
/// The testers' console: rows of test controls, one block per builder, over a paused game. Reachable only in a
/// debug build or with the developer option; a normal start never registers it.
/// </summary>
public sealed class CheatsWindow : Window<CheatsWindow.Setup>
{
    public sealed class Setup : WindowSetup { }

    /// <summary>The builders in the order their blocks are shown.</summary>
    public static readonly IReadOnlyList<Func<CheatBuilder>> Builders =
    [
        static () => new SkipTutorCheatsBuilder(),
        static () => new UnlockContentCheatBuilder(),
        static () => new QuickCurrencyCheatsBuilder(),
        static () => new CompleteBattleCheatBuilder(),
        static () => new GivePerkCheatBuilder(),
        static () => new SpawnEnemyCheatBuilder(),
        static () => new EnterRoomCheatBuilder(),
        static () => new CloudAuthenticationCheatBuilder(),
        static () => new DeleteProgressCheatBuilder(),
        static () => new SafeAreaCheatBuilder(),
        static () => new ChallengeCheatBuilder(),
        static () => new RewardsCheatBuilder(),
        static () => new ItemsCheatBuilder(),
        static () => new BuildingsCheatBuilder(),
        static () => new BonusesCheatBuilder(),
        static () => new TalentsCheatBuilder(),
        static () => new SpeechesCheatBuilder(),
        static () => new CutscenesCheatBuilder(),
        static () => new PotionsCheatBuilder(),
        static () => new StagesCheatBuilder(),
    ];

    /// <summary>Its own hold on the pause, so closing another paused window never resumes the game under it.</summary>
    public static readonly object PauseHolder = new NamedHolder("Cheats window");

    public RectTransform cheatsParent = null!;
    public Label messageText = null!;
    public float elementHeight = CheatConstructor.DefaultElementHeight;

    /// <summary>What the last cheat did, or why it was refused.</summary>
    public string Message => messageText.Text;

    readonly List<CheatBuilder> _builders = new();

    public IReadOnlyList<CheatBuilder> CurrentBuilders => _builders;

    protected override void OnCreate()
    {
        base.OnCreate();
        Core.TimeManager?.SetPause(PauseHolder, true);
        // A block set from here ends when the console is back: its own buttons need the input.
        Cheater.AddOrRemoveInteractiveBlocker(false);
    }

    public override void Init(Setup setup) => BuildCheats();

    void BuildCheats()
    {
        ClearCheats();
        var balance = Core.Balance;
        foreach (var make in Builders)
        {
            var constructor = CheatConstructor.Create(cheatsParent, elementHeight);
            constructor.Report = ShowMessage;
            constructor.NewLine();
            var builder = make();
            builder.Build(constructor, balance);
            _builders.Add(builder);
        }
        LayoutRebuilder.ForceRebuildLayoutImmediate(cheatsParent);
    }

    void ShowMessage(string text) => messageText.Text = text;

    public void ClearCheats()
    {
        _builders.Clear();
        for (int i = cheatsParent.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(cheatsParent.GetChild(i).Owner);
    }

    protected override void OnDestroy()
    {
        Core.TimeManager?.SetPause(PauseHolder, false);
        base.OnDestroy();
    }

    public static WindowTemplate CreateTemplate() => WindowTemplate.Create<CheatsWindow>(static (window, controller, root) =>
    {
        var frame = WindowFrame.Build(root, controller, "ui.cheats.title", new Vector2(1800, 1000));
        WindowFrame.ScrollList(frame.Content, out var content, spacing: 18f);
        window.cheatsParent = content;
        window.elementHeight = 64f;
        var message = UiFactory.Label("Message", frame.Footer, "", 28, TextAnchor.MiddleLeft, WindowFrame.TextColor);
        message.AutoSize = true;
        message.MinSize = 16;
        message.MaxSize = 28;
        message.RectTransform.SizeDelta = new Vector2(1300, WindowFrame.FooterButtonSize.Y);
        window.messageText = message;
        WindowFrame.FooterButton(frame.Footer, "ui.close", controller.Close);
    });
}

/// <summary>A pause holder that says whose it is in the debugger and the log.</summary>
public sealed class NamedHolder(string name)
{
    public override string ToString() => name;
}

public sealed class CheatsWindowOpener : WindowOpener<CheatsWindow, CheatsWindow.Setup>
{
    public CheatsWindowOpener() : base(WindowId.Cheats) { }

    protected override CheatsWindow.Setup GetDefaultSetup() => new();
}

/// <summary>One block of rows: labels, buttons and drop-down lists of one height, added to the current row.</summary>
public sealed class CheatConstructor : BaseBehaviour
{
    public const float DefaultElementHeight = 100f;
    static readonly Color ButtonColor = new(0.24f, 0.3f, 0.44f);

    public float elementHeight = DefaultElementHeight;

    /// <summary>Where a cheat's outcome is told (the window's message line).</summary>
    public Action<string>? Report;

    RectTransform? _currentLine;

    public static CheatConstructor Create(RectTransform parent, float elementHeight)
    {
        var o = UiObject.Create("CheatBlock", parent);
        var layout = o.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 8;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandHeight = false;
        var constructor = o.AddComponent<CheatConstructor>();
        constructor.elementHeight = elementHeight;
        return constructor;
    }

    public RectTransform NewLine()
    {
        var line = UiObject.Create("Line", Transform);
        var layout = line.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 16;
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        line.AddComponent<LayoutElement>().PreferredHeight = elementHeight;
        _currentLine = line.Rect;
        return line.Rect;
    }

    RectTransform Line => _currentLine ?? NewLine();

    public Label AddLabel(string text, float width)
    {
        var label = UiFactory.Label("Label", Line, text, 30, TextAnchor.MiddleLeft, WindowFrame.TextColor);
        label.AutoSize = true;
        label.MinSize = 16;
        label.MaxSize = 30;
        label.RectTransform.SizeDelta = new Vector2(width, elementHeight);
        return label;
    }

    public FrameworkButton AddButton(string caption, Action onClick, float width)
    {
        var o = UiObject.Create("Button", Line);
        o.Rect.SizeDelta = new Vector2(width, elementHeight);
        o.SetActive(false);
        var label = WindowFrame.PillCaption(o, ButtonColor, 28, 14, 16, out _);
        label.Text = caption;
        var button = o.AddComponent<FrameworkButton>();
        o.AddComponent<ButtonSound>().button = button;
        var look = o.AddComponent<ButtonText>();
        look.targetText = label;
        look.disabledStateColor = new Color(0.62f, 0.62f, 0.66f);
        button.ClickedEvent += onClick;
        o.SetActive(true);
        return button;
    }

    /// <summary>A button running a cheat: its outcome, or why it was refused, goes to <see cref="Report"/>, never a crash.</summary>
    public FrameworkButton AddCheatButton(string caption, Action cheat, float width) =>
        AddCheatButton(caption, () => { cheat(); return null; }, width);

    /// <summary>As above; the cheat returns what to tell (null: "done").</summary>
    public FrameworkButton AddCheatButton(string caption, Func<string?> cheat, float width) =>
        AddButton(caption, () => Run(caption, cheat), width);

    public void Run(string caption, Func<string?> cheat)
    {
        string message;
        try
        {
            message = caption + ": " + (cheat() ?? "done");
        }
        catch (CheatException e)
        {
            message = caption + ": " + e.Message;
            Log.Warning(this, message);
        }
        catch (Exception e)
        {
            // A tester's tool: the game goes on and the tester reads what broke.
            message = caption + " failed: " + e.Message;
            Log.Error(this, message + "\n" + e);
        }
        Report?.Invoke(message);
    }

    /// <summary>The list shows its first option; the callback hears only the player's own choices.</summary>
    public Dropdown AddDropDown(IReadOnlyList<string> options, Action<int> onChanged, float width)
    {
        var dropdown = UiFactory.Dropdown("Dropdown", Line, options);
        dropdown.SetValueWithoutNotify(0);
        dropdown.OnValueChanged.AddListener(i => onChanged(i));
        ((RectTransform)dropdown.Transform).SizeDelta = new Vector2(width, elementHeight);
        return dropdown;
    }
}

/// <summary>Fills one block of the cheats window and keeps what its controls have picked.</summary>
public abstract class CheatBuilder
{
    public abstract void Build(CheatConstructor constructor, GameBalance balance);
}

/// <summary>
/// Whether the testers' console can be reached: in a debug build, or with the developer option. Installed once at
/// start-up; a normal (release) start without the option registers neither the window's opener nor its key.
/// </summary>
public static class CheatsAccess
{
    public const Key OpenKey = Key.F10;

#if DEBUG
    public const bool IsDebugBuild = true;
#else
    public const bool IsDebugBuild = false;
#endif

    public static bool IsAllowed(bool developerOption, bool debugBuild = IsDebugBuild) => developerOption || debugBuild;

    /// <summary>Registers the opener and the key that opens the window; call only when <see cref="IsAllowed"/>.</summary>
    public static void Install()
    {
        Core.Windows.Opener.Register(new CheatsWindowOpener());
        if (Core.Windows.Manager is WindowsManager manager) manager.AddWindowTemplate(CheatsWindow.CreateTemplate());
        var o = new SceneObject("CheatsKey");
        o.KeepAcrossLoads();
        o.AddComponent<CheatsKey>();
    }
}

/// <summary>F10 opens the testers' console, and closes it again.</summary>
public sealed class CheatsKey : BaseBehaviour
{
    protected override void OnUpdate()
    {
        if (!InputDevices.GetKeyDown(CheatsAccess.OpenKey)) return;
        var opener = Core.Windows.Opener;
        if (opener.GetState(WindowId.Cheats) == WindowState.Closed) opener.OpenDefaultWindow(WindowId.Cheats);
        else opener.CloseWindow(WindowId.Cheats);
    }
}
