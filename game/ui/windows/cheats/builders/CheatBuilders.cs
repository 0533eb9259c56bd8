/*
 * Fills the blocks of the testers' console with controls and ties them to the cheats they run. The
 * window makes a builder and calls Build once with a fresh constructor; drop-downs then write the
 * choice into the builder's fields, and buttons read those fields when pressed. A drop-down
 * reports an index only, so the array behind it must keep the order of its options. It also stays
 * silent about the option shown first, so some builders preset that one themselves. Buttons are
 * added with AddButton, which runs the action directly and sends nothing to the message line.
 */
using System.Globalization;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Balance.Perks;
using Game.Scripts.Cheats;
using Game.Scripts.Prices;
using Vellum.Auth;
using Vellum.Profiles;
using Vellum.Tools.Components;
using Vellum.Tools.Routines;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows.Cheats.Builders;

/// <summary>
/// Offers the two skips apart and together; Both is its own method because it must save between
/// them and quitting.
/// </summary>
public sealed class SkipTutorCheatsBuilder : CheatBuilder
{
    public override void Build(CheatConstructor constructor, GameBalance balance)
    {
        constructor.AddButton("Skip Intro", Cheater.SkipTutorial, 350);
        constructor.AddButton("Disable Cutscenes And Quit", Cheater.DisableCutscenesAndQuit, 750);
        constructor.AddButton("Both", Both, 300);
    }

    // The flag is saved before quitting, or the next start would play the cutscenes again.
    static void Both()
    {
        // The hook may be unset; then this step is passed over, and the tutorial is still skipped,
        // saved and followed by the quit.
        CheatHooks.DisableCutscenesForever?.Invoke();
        Cheater.SkipTutorial();
        CheatHooks.Save();
        CheatHooks.Quit();
    }
}

public sealed class UnlockContentCheatBuilder : CheatBuilder
{
    /// <summary>
    /// Backs the drop-down by position. Null entries are dropped before the options are made: from
    /// a, null, b both lists become a, b, and option 1 is b in each.
    /// </summary>
    ContentLockBalance[] _locks = Array.Empty<ContentLockBalance>();
    /// <summary>
    /// Stays null until the drop-down reports a choice; Unlock does nothing while it is null, and
    /// All does not look at it.
    /// </summary>
    ContentLockBalance? _selectedContentLockBalance;

    public ContentLockBalance? Selected => _selectedContentLockBalance;

    public override void Build(CheatConstructor constructor, GameBalance balance)
    {
        _locks = balance.contentLocks.entries.Where(l => l != null).ToArray();
        constructor.AddLabel("Select Content Lock:", 500);
        constructor.AddDropDown(_locks.Select(l => l.Id).ToList(), i => _selectedContentLockBalance = _locks[i], 500);
        constructor.AddButton("Unlock", () => { if (_selectedContentLockBalance != null) Cheater.UnlockContent(_selectedContentLockBalance); }, 300);
        constructor.AddButton("All", Cheater.UnlockAllContent, 300);
    }
}

public sealed class QuickCurrencyCheatsBuilder : CheatBuilder
{
    public override void Build(CheatConstructor constructor, GameBalance balance)
    {
        Add(constructor, CurrencyId.Gold, 1);
        Add(constructor, CurrencyId.Gold, 1000);
        Add(constructor, CurrencyId.Silver, 1);
        Add(constructor, CurrencyId.Silver, 1000);
        Add(constructor, CurrencyId.ChestKey, 1);
        // Five buttons of 300 with gaps of 16 take 1564; a sixth would need 1880, more than the
        // 1800 wide window, so the rest go on a second row.
        constructor.NewLine();
        Add(constructor, CurrencyId.Ore, 1);
        Add(constructor, CurrencyId.Ore, 1000);
        Add(constructor, CurrencyId.SoulShards, 10);
        Add(constructor, CurrencyId.SoulEssence, 10);
    }

    /// <summary>
    /// The parameters belong to one call, so the click handler keeps the currency and amount of its
    /// own button.
    /// </summary>
    static void Add(CheatConstructor constructor, CurrencyId currency, int amount) =>
        constructor.AddButton(string.Format(CultureInfo.InvariantCulture, "+{0} {1}", amount, PriceFormatter.GetCurrencyIconText(currency)),
            () => Cheater.GiveCurrency(currency, amount), 300);
}

public sealed class CompleteBattleCheatBuilder : CheatBuilder
{
    public override void Build(CheatConstructor constructor, GameBalance balance)
    {
        constructor.AddLabel("Complete the current battle with:", 900);
        // The battle is looked up when the button is pressed, not when the block is built, so with
        // no battle at that moment the press does nothing.
        constructor.AddButton("Win", static () => Core.Current.Battle?.ForceWin(), 300);
        constructor.AddButton("Lose", static () => Core.Current.Battle?.Surrender(), 300);
    }
}

public sealed class GivePerkCheatBuilder : CheatBuilder
{
    PerkBalance[] _perks = Array.Empty<PerkBalance>();
    PerkBalance? _selectedPerkBalance;

    public override void Build(CheatConstructor constructor, GameBalance balance)
    {
        // Options and array come from this one filtered list, so an index from the drop-down picks
        // the perk whose id was shown.
        _perks = balance.perks.entries.Where(p => p != null).ToArray();
        constructor.AddLabel("Select Perk:", 350);
        constructor.AddDropDown(_perks.Select(p => p.Id).ToList(), i => _selectedPerkBalance = _perks[i], 600);
        // Both conditions are tested at the press: a perk has been picked and a run is active, as
        // the run may have ended since the block was built.
        constructor.AddButton("Give", () => { if (_selectedPerkBalance != null && Core.Models.Sessions.Current.IsActive) Cheater.ConsumePerk(_selectedPerkBalance); }, 300);
    }
}

public sealed class SpawnEnemyCheatBuilder : CheatBuilder
{
    CharacterBalance[] _enemyBalances = Array.Empty<CharacterBalance>();
    /// <summary>
    /// A spawn point of -1 means none: Spawn refuses it, and Build replaces it with 0 only when a
    /// battle with spawn points exists.
    /// </summary>
    RoomBalance.EnemySpawnData _currentSpawnData = new() { spawnPointId = -1 };
    Battle.BattleController? _battle;

    public override void Build(CheatConstructor constructor, GameBalance balance)
    {
        var player = balance.characters.playerBalance;
        // The player's own balance is left out. Sorting by ordinal id gives the same order in any
        // language setting, and the sorted array is what the drop-down's index refers to.
        _enemyBalances = balance.characters.entries.Where(c => c != null && c != player).OrderBy(c => c.Id, StringComparer.Ordinal).ToArray();
        // Preset to the option the list shows first, because the drop-down calls back only for
        // later choices.
        if (_enemyBalances.Length > 0) _currentSpawnData.characterBalance = _enemyBalances[0];
        constructor.AddLabel("Spawn enemy:", 350);
        constructor.AddDropDown(_enemyBalances.Select(c => c.Id).ToList(), i => _currentSpawnData.characterBalance = _enemyBalances[i], 600);
        // Kept from the moment of building, since the spawn point list below is counted from this
        // battle; Spawn uses the same one, so the chosen number refers to the right battle.
        _battle = Core.Current.Battle;
        if (_battle != null && _battle.SpawnPointsCount > 0)
        {
            _currentSpawnData.spawnPointId = 0;
            var points = Enumerable.Range(0, _battle.SpawnPointsCount).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToList();
            constructor.AddDropDown(points, i => _currentSpawnData.spawnPointId = i, 200);
        }
        constructor.AddButton("Spawn", Spawn, 300);
    }

    /// <summary>
    /// Checks everything again, as the battle may have been destroyed after the block was built.
    /// With 3 spawn points, ids 0 to 2 pass, while -1 and 3 are refused.
    /// </summary>
    void Spawn()
    {
        var battle = _battle;
        if (_currentSpawnData.characterBalance == null || _currentSpawnData.spawnPointId < 0 || battle == null || battle.IsDestroyed
            || _currentSpawnData.spawnPointId >= battle.SpawnPointsCount) return;
        battle.SpawnEnemy(_currentSpawnData);
    }
}

public sealed class EnterRoomCheatBuilder : CheatBuilder
{
    GameBalance _gameBalance = null!;
    List<RoomBalance> _roomBalances = new();
    RoomBalance? _selectedRoom;
    StageDifficultyId _selectedDifficultId = StageDifficultyId.Normal;
    /// <summary>
    /// Kept so that a change of difficulty can replace its options.
    /// </summary>
    Dropdown? _roomsDropdown;

    public override void Build(CheatConstructor constructor, GameBalance balance)
    {
        _gameBalance = balance;
        // Must run before the room drop-down is made, as its options are read from the list filled
        // here.
        RetrieveRoomForSelectedDifficultId();
        constructor.AddLabel("Go to room:", 350);
        constructor.AddDropDown(Enum.GetNames<StageDifficultyId>(), OnDifficultySelected, 400);
        // The callback reads the field, not the list of this moment, so after a change of
        // difficulty the index picks from the new rooms.
        _roomsDropdown = constructor.AddDropDown(_roomBalances.Select(r => r.Id).ToList(), i => _selectedRoom = _roomBalances[i], 500);
        constructor.AddButton("Enter", () => { if (_selectedRoom != null) Cheater.FastEnterToRoom(_selectedRoom, _selectedDifficultId); }, 300);
    }

    void OnDifficultySelected(int index)
    {
        // The index is turned into a name and then parsed, not cast: GetNames gives the order the
        // drop-down was filled with, which need not match the numeric values.
        _selectedDifficultId = Enum.Parse<StageDifficultyId>(Enum.GetNames<StageDifficultyId>()[index]);
        RetrieveRoomForSelectedDifficultId();
        // Setting the drop-down without notice does not call its callback, so the first room is
        // chosen here by hand; with no rooms the choice becomes null and Enter does nothing.
        _selectedRoom = _roomBalances.Count > 0 ? _roomBalances[0] : null;
        if (_roomsDropdown == null) return;
        _roomsDropdown.ClearOptions();
        _roomsDropdown.AddOptions(_roomBalances.Select(r => r.Id));
        _roomsDropdown.SetValueWithoutNotify(0);
    }

    void RetrieveRoomForSelectedDifficultId()
    {
        // A set, so a room that several levels or stages share is offered once. Stages that are
        // null or lack the chosen difficulty add nothing.
        var rooms = new HashSet<RoomBalance>();
        void Collect(IEnumerable<StageBalance> stages)
        {
            foreach (var stage in stages)
                if (stage?.GetDifficulty(_selectedDifficultId) is { } difficulty)
                    foreach (var level in difficulty.levels)
                        foreach (var room in level.entries)
                            if (room != null) rooms.Add(room);
        }
        Collect(_gameBalance.stages.entries);
        // The test balance is optional; its stages go through the same collection, so their rooms
        // mix with the normal ones in the sorted list.
        if (_gameBalance.test != null) Collect(_gameBalance.test.stages);
        _roomBalances = rooms.OrderBy(r => r.Id, StringComparer.Ordinal).ToList();
    }
}

/// <summary>
/// Login and logout have a row each with the same two captions, so the label at the start of the
/// row tells them apart. The manager is fetched at the press.
/// </summary>
public sealed class CloudAuthenticationCheatBuilder : CheatBuilder
{
    public override void Build(CheatConstructor constructor, GameBalance balance)
    {
        constructor.AddLabel("Login:", 200);
        constructor.AddButton("Facebook", static () => AuthenticationManager.Instance.LoginPlatform(AuthenticationPlatform.Facebook), 400);
        constructor.AddButton("Play Games", static () => AuthenticationManager.Instance.LoginPlatform(AuthenticationPlatform.PlayGames), 400);
        constructor.NewLine();
        constructor.AddLabel("Logout:", 200);
        constructor.AddButton("Facebook", static () => AuthenticationManager.Instance.LogoutPlatform(AuthenticationPlatform.Facebook), 400);
        constructor.AddButton("Play Games", static () => AuthenticationManager.Instance.LogoutPlatform(AuthenticationPlatform.PlayGames), 400);
    }
}

public sealed class DeleteProgressCheatBuilder : CheatBuilder
{
    /// <summary>
    /// Seconds of real time, as the wait runs while the game is paused and game time would not
    /// serve.
    /// </summary>
    public const float QuitDelay = 3f;

    /// <summary>Its own hold on the pause: the game stays stopped until it quits, whatever window closes meanwhile.</summary>
    public static readonly object PauseHolder = new NamedHolder("Delete progress cheat");

    public override void Build(CheatConstructor constructor, GameBalance balance)
    {
        constructor.AddLabel("Delete save data and restart:", 800);
        constructor.AddButton("Delete", DeleteProgress, 500);
    }

    /// <summary>
    /// The order matters: pause first, then clear the profile, then save so that the cleared state
    /// is what gets stored, and quit after the delay. The pause is not released here. If the
    /// profile is not a ProfileController, clearing is passed over and the rest still runs.
    /// </summary>
    public static void DeleteProgress()
    {
        Core.TimeManager?.SetPause(PauseHolder, true);
        (Core.Profile as ProfileController)?.ClearProfileData();
        CheatHooks.Save();
        Routines.WaitForSecondsRealtime(QuitDelay, static () => CheatHooks.Quit());
    }
}

public sealed class SafeAreaCheatBuilder : CheatBuilder
{
    SafeArea? _safeArea;
    SafeArea.Constraint _selectedConstraint = SafeArea.Constraint.None;
    FrameworkButton? _enableButton, _disableButton;

    public override void Build(CheatConstructor constructor, GameBalance balance)
    {
        constructor.AddLabel("Safe Area:", 250);
        // Looked up once, in the current room's interface. Without a room or its root the result
        // is null, and the block ends with a label instead of controls.
        _safeArea = Core.Current.Room?.UiRoot?.Owner.GetComponentInChildren<SafeArea>();
        if (_safeArea == null)
        {
            constructor.AddLabel("Not found", 400);
            return;
        }
        _enableButton = constructor.AddButton("Enable", () => Apply(true), 300);
        _disableButton = constructor.AddButton("Disable", () => Apply(false), 300);
        // One array serves both the options and the callback, so the index always finds the name
        // that was shown.
        var names = Enum.GetNames<SafeArea.Constraint>();
        constructor.AddDropDown(names, i => _selectedConstraint = Enum.Parse<SafeArea.Constraint>(names[i]), 400);
        constructor.AddButton("Constraint", () => _safeArea?.SetConstraint(_selectedConstraint), 300);
        // Runs with the state the area already has, to grey the matching button from the start.
        Apply(_safeArea.Enabled);
    }

    /// <summary>
    /// Keeps just one of the two buttons usable: when enabled, Enable is greyed and Disable is
    /// live. The buttons exist whenever _safeArea is set, because Build makes them right after
    /// finding it, so the null check covers them too.
    /// </summary>
    void Apply(bool enabled)
    {
        if (_safeArea == null) return;
        _enableButton!.IsInteractable = !enabled;
        _disableButton!.IsInteractable = enabled;
        _safeArea.Enabled = enabled;
        if (enabled) _safeArea.ApplySafeArea();
    }
}

/// <summary>Not in the window's list: a currency picked from all of them, then +1 or +1000.</summary>
public sealed class GiveCurrencyCheatBuilder : CheatBuilder
{
    /// <summary>
    /// Unknown stands for no choice, and Give ignores it. The list holds all the enum's names, so
    /// picking Unknown there turns the buttons idle again.
    /// </summary>
    CurrencyId _selectedCurrencyId = CurrencyId.Unknown;

    public override void Build(CheatConstructor constructor, GameBalance balance)
    {
        var names = Enum.GetNames<CurrencyId>();
        constructor.AddLabel("Select Currency:", 450);
        constructor.AddDropDown(names, i => _selectedCurrencyId = Enum.Parse<CurrencyId>(names[i]), 500);
        constructor.AddButton("+1", () => Give(1), 200);
        constructor.AddButton("+1000", () => Give(1000), 300);
    }

    void Give(int amount)
    {
        if (_selectedCurrencyId != CurrencyId.Unknown) Cheater.GiveCurrency(_selectedCurrencyId, amount);
    }
}

/// <summary>
/// Starts a challenge as the testers' console does, or completes the running one. A challenge is played between
/// runs: with a run under way, or another challenge running, Start stays greyed.
/// </summary>
public sealed class ChallengeCheatBuilder : CheatBuilder
{
    ChallengeBalance[] _challenges = Array.Empty<ChallengeBalance>();
    ChallengeBalance? _selected;

    public ChallengeBalance? Selected => _selected;

    public override void Build(CheatConstructor constructor, GameBalance balance)
    {
        _challenges = balance.challenges.entries.Where(c => c != null).ToArray();
        // Matches the option the drop-down shows first, so Start works without touching the list;
        // null when there are no challenges.
        _selected = _challenges.Length > 0 ? _challenges[0] : null;
        var challenges = Core.Models.Challenges;
        var running = challenges?.IsActive == true;
        constructor.AddLabel("Challenge:", 250);
        constructor.AddDropDown(_challenges.Select(c => c.Id).ToList(), i => _selected = _challenges[i], 500);
        // Read once for the greying below, which is not refreshed while the block stands. Start
        // and Complete therefore test the state again when pressed.
        var inRun = Core.Models.Sessions.Current.IsActive;
        var start = constructor.AddButton("Start", Start, 300);
        start.IsInteractable = challenges != null && !running && !inRun;
        var complete = constructor.AddButton("Complete", Complete, 300);
        complete.IsInteractable = running;
        // Why Start is greyed, so the tester need not guess.
        if (running) constructor.AddLabel("(one is running)", 250);
        else if (inRun) constructor.AddLabel("(run under way)", 250);
    }

    /// <summary>
    /// Repeats the conditions behind the greyed button, since a run or challenge may have begun
    /// after the block was built.
    /// </summary>
    void Start()
    {
        var challenges = Core.Models.Challenges;
        if (_selected == null || challenges == null || challenges.IsActive || Core.Models.Sessions.Current.IsActive) return;
        // The console pauses the game; its room is played with the console closed.
        Core.Windows.Opener.CloseWindow(WindowId.Cheats);
        // The selection lives in the builder, not in a control, so it can still be read after the
        // window has been told to close.
        Cheater.StartChallenge(_selected);
    }

    static void Complete()
    {
        // Comparing with true also covers a missing challenges model: null is not true, so nothing
        // happens.
        if (Core.Models.Challenges?.IsActive != true) return;
        // Closed before completing, because the window holds the pause until it is destroyed.
        Core.Windows.Opener.CloseWindow(WindowId.Cheats);
        Cheater.CompleteCurrentChallenge();
    }
}
