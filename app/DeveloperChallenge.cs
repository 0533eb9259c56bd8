using Engine.Hosting;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Cheats;

namespace Game.App;

/// <summary>
/// The developer start of <c>--challenge</c>: once the first scene after start-up is shown, the challenge starts as
/// the testers' console starts it, and the game goes to its room. A challenge is played between runs: the intro of
/// a fresh profile is passed over first; a run under way is left alone and the challenge is not started.
/// </summary>
static class DeveloperChallenge
{
    public static void StartOnceShown(string challengeId, string phase) => DeveloperRoom.OnceShown(false, () => Begin(challengeId, phase));

    static void Begin(string challengeId, string phase)
    {
        if (!Core.Balance.challenges.TryGetEntryById(challengeId, out var challenge))
        {
            EngineLog.Error("--challenge: no challenge named " + challengeId);
            return;
        }
        var sessions = Core.Models.Sessions;
        if (!sessions.Current.IsActive)
        {
            Start(challenge, phase);
            return;
        }
        if (!sessions.IsIntro)
        {
            EngineLog.Error("--challenge: a run of " + sessions.Current.StageBalance?.Id + " is under way; a challenge is played between runs");
            return;
        }
        // The end of the intro takes the game to the hub; the challenge starts from there.
        var changer = Core.ScenesChanger;
        Vellum.Tools.Scenes.ScenesChanger.SceneChangeDelegate? onShown = null;
        onShown = _ =>
        {
            changer.SceneChangeFinishedEvent -= onShown;
            Start(challenge, phase);
        };
        changer.SceneChangeFinishedEvent += onShown;
        Cheater.SkipTutorial();
    }

    static void Start(ChallengeBalance challenge, string phase)
    {
        Cheater.StartChallenge(challenge);
        if (phase == "fight") DeveloperRoom.StartFightOnceShown(false, null, false, null);
    }
}
