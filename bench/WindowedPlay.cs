using Engine.Hosting;
using Engine.Input;
using Engine.Raylib;
using Engine.UI;
using GameTestSupport;

namespace Game.Bench;

/// <summary>What plays in the window: a hook before each frame and one after it is drawn (where a picture is saved).</summary>
interface IWindowDirector
{
    bool Done { get; }
    string? Failure { get; }
    void BeforeFrame();
    void AfterDraw();
}

/// <summary>
/// Boots the game in a real window on a fresh profile and lets a director drive it by scripted input, frame by
/// frame, with the fixed frame time of the headless play.
/// </summary>
static class WindowedPlay
{
    /// <summary>The window runs the frame itself once its frame-start hook returns: stepping is nothing to do here.</summary>
    public sealed class PlayHost(ScriptedInputSource input) : IPlayHost
    {
        public ScriptedInputSource Input => input;
        public float DeltaTime => 1f / 60f;
        public void Step() { }
    }

    /// <summary>Plays until the director is done or the frame budget runs out; the boot's or the director's failure, or null.</summary>
    public static string? Run(Game.App.LaunchOptions options, int seed, int frames, bool uncapped, string name, Func<IPlayHost, IWindowDirector> director)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), $"roomfall-{name}-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dataDir);
        try
        {
            // A frame budget makes the window step by a fixed frame time, as the headless play does.
            using var host = new RaylibHost(new WindowOptions
            {
                Width = 1280, Height = 720, Seed = seed, DataPath = dataDir, Frames = frames, Uncapped = uncapped, Version = Game.App.Program.Version,
            });
            host.Overlays.Add(new UiOverlay());
            var input = new ScriptedInputSource();
            host.Loop.InputSource = input;
            var loading = Game.App.Program.BeginBoot(options, null, inBackground: false);
            string? failure = null;
            host.WindowReady += () => failure = Game.App.Program.FinishBoot(options, dataDir, loading);
            var play = director(new PlayHost(input));
            host.FrameStarting += () =>
            {
                if (failure != null || play.Done) { Application.Quit(); return; }
                play.BeforeFrame();
            };
            host.FrameDrawn += play.AfterDraw;
            host.Run();
            return failure ?? play.Failure;
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }
}

/// <summary>What a room shows a player, read for the pictures.</summary>
static class RoomSights
{
    static readonly List<Game.Scripts.Rewards.Views.RoomRewardContainer> Rewards = new();

    public static bool Loading => Game.Scripts.Core.ScenesChanger is not { IsSceneLoading: false };
    public static bool InRoom() => !Loading && Game.Scripts.Core.Current.Room != null && Game.Scripts.Core.Models.Sessions is { Current.IsActive: true };
    public static bool AnyLoot() => Engine.Scenes.SceneObject.FindFirst<Game.Scripts.Loot.LootView>() is { IsLying: true };

    public static bool AnyPortalOpen()
    {
        foreach (var p in Game.Scripts.Core.Current.Room!.Portals) if (p.Owner.ActiveInHierarchy) return true;
        return false;
    }

    public static bool TraderPromptShown()
    {
        if (Engine.Scenes.SceneObject.FindFirst<Game.Scripts.Rooms.Trader.TraderController>() is not { } trader) return false;
        foreach (var h in trader.Holders) if (h.Point.IsShown) return true;
        return false;
    }

    public static bool RewardPromptShown()
    {
        Engine.Scenes.SceneObject.FindAll(Rewards);
        foreach (var r in Rewards) if (r.Owner.ActiveInHierarchy && r.interactiveObject is { IsShown: true }) return true;
        return false;
    }
}
