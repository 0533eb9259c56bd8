/*
 * Checks that the permanent counters in the hub HUD are active only once their own content lock is
 * open, both when the HUD is made and when the lock opens later.
 */
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.UI.Hud;

namespace Game.Tests.UI;

/// <summary>The HUD's permanent currency counters wait for their content lock.</summary>
public sealed class CurrencyCountersLockTests
{
    static SceneObject Counters()
    {
        // Registration comes first, since Instantiate looks the HUD up by its template name.
        GameHud.RegisterTemplates();
        var hud = Templates.Instantiate(GameHud.HubHudTemplate, null);
        return hud.Transform.Find("PermanentCounters")!.Owner;
    }

    [Fact]
    public void A_fresh_profile_opens_the_lock_at_once_and_the_counters_show()
    {
        using var kit = new RunKit();
        Assert.True(kit.Locks.IsContentUnlocked(kit.Balance.contentLocks.GetEntryById(GameHud.CurrencyCountersLock)!));
        Assert.True(Counters().ActiveSelf);
    }

    [Fact]
    public void Locked_counters_stay_hidden_until_their_own_lock_opens_while_the_hud_is_shown()
    {
        // A fresh profile would open this lock at once; with its conditions switched off, only the
        // UnlockContent call below opens it.
        using var kit = new RunKit(editBalance: b => b.contentLocks.GetEntryById(GameHud.CurrencyCountersLock)!.canUnlockByConditions = false);
        var counters = Counters();
        Assert.False(counters.ActiveSelf);
        kit.Locks.UnlockContent(kit.Balance.contentLocks.pauseMenuContentLock!);
        Assert.False(counters.ActiveSelf); // another lock opening is not theirs
        kit.Locks.UnlockContent(kit.Balance.contentLocks.GetEntryById(GameHud.CurrencyCountersLock)!);
        Assert.True(counters.ActiveSelf);
    }
}
