/*
 * Swaps the single reward view displayed over a portal. Build makes the bare object with a hidden
 * container, and SetReward clears that container, then fills it from the room prefab the balance
 * names for the reward.
 */
using Engine.Scenes;
using Game.Scripts.Rewards;
using Game.Scripts.Rewards.Views;
using Vellum.Tools.Components;
using Vellum.Tools.Logger;

namespace Game.Scripts.Rooms.Portals;

/// <summary>Shows over a portal what lies behind it: the room view of the next room's main reward, or a sign.</summary>
public sealed class PortalInfoView : BaseBehaviour
{
    public Transform? objectContainer;

    public RewardView? Shown { get; private set; }

    public static SceneObject Build()
    {
        var root = new SceneObject(RewardTemplates.PortalInfo);
        // Kept inactive until objectContainer is assigned, so the object is only switched on once
        // the view is complete.
        root.SetActive(false);
        var container = new SceneObject("ObjectContainer");
        container.Transform.SetParent(root.Transform, false);
        container.SetActive(false);
        root.AddComponent<PortalInfoView>().objectContainer = container.Transform;
        root.SetActive(true);
        return root;
    }

    public void SetReward(Reward? reward)
    {
        if (objectContainer == null) return;
        // Hidden before anything else, so a null reward or a missing prefab leaves an empty,
        // hidden container rather than the previous reward; Shown is null in both cases.
        objectContainer.Owner.SetActive(false);
        if (Shown != null && Shown.Owner.IsAlive()) SceneObject.Destroy(Shown.Owner);
        Shown = null;
        if (reward == null) return;
        var template = Core.Balance?.rewards?.GetEntryById(reward.RewardId)?.roomPrefab;
        if (string.IsNullOrEmpty(template) || !Templates.Exists(template))
        {
            Log.Error(this, string.Format("No prefab for reward {0} with id {1}", reward.GetType().Name, reward.RewardId));
            return;
        }
        objectContainer.Owner.SetActive(true);
        var view = Templates.Instantiate(template, objectContainer).GetComponent<RewardView>();
        if (view == null) return;
        view.SetReward(reward);
        view.OnInit();
        Shown = view;
    }
}
