/*
 * Shows or hides an amulet model on the hero according to the items model. AttachTo builds the
 * hidden object and adds this view beside the hero's own; OnStart then reads the equipped state
 * and subscribes to the equip event only when the amulet is still missing. A non-null _items marks
 * a held subscription, which ends on the first event or on destruction.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Templates;
using Game.Scripts.Models.Items;
using Vellum.Tools.Components;

namespace Game.Scripts.Characters.Player.Amulet;

/// <summary>The amulet on the hero's chest: hidden until the player has been given it, then worn in every room.</summary>
public sealed class PlayerAmuletView : BaseBehaviour
{
    public SceneObject amuletObject = null!;
    ItemsModel? _items;
    Action? _onEquipped;

    public bool IsShown => amuletObject.ActiveSelf;

    protected override void OnStart()
    {
        base.OnStart();
        var items = Core.Models.Items;
        var equipped = items != null && items.IsAmuletEquipped();
        amuletObject.SetActive(equipped);
        // With the amulet already worn, or no model to listen to, _items stays null and
        // Unsubscribe later does nothing.
        if (equipped || items == null) return;
        _items = items;
        _onEquipped = OnAmuletEquipped;
        items.AmuletEquippedEvent += _onEquipped;
    }

    void OnAmuletEquipped()
    {
        // One reveal is enough, so the handler detaches itself; OnDestroy's later call then finds
        // _items null.
        Unsubscribe();
        amuletObject.SetActive(true);
    }

    void Unsubscribe()
    {
        if (_items != null) _items.AmuletEquippedEvent -= _onEquipped;
        _items = null;
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    /// <summary>Hangs a gold amulet on the hero's chest with its view, once per pooled hero.</summary>
    public static PlayerAmuletView? AttachTo(CharacterOperator hero)
    {
        var view = hero.View;
        if (view == null) return null;
        var existing = view.Owner.GetComponent<PlayerAmuletView>();
        if (existing != null) return existing;
        var chest = view.GetMuzzlePointById(MuzzlePlaceId.Abdomen);
        var amulet = new SceneObject("Amulet") { Layer = chest.Owner.Layer };
        amulet.Transform.SetParent(chest, false);
        // Local to the Abdomen muzzle point, so the amulet follows it, sitting 0.1 above.
        amulet.Transform.LocalPosition = new Vector3(0f, 0.1f, 0.02f);
        CharacterTemplates.Part(amulet, PrimitiveKind.Cylinder, new Color(1f, 0.8f, 0.25f), new Vector3(0.16f, 0.03f, 0.16f), Vector3.Zero, new Vector3(90f, 0f, 0f));
        CharacterTemplates.Part(amulet, PrimitiveKind.Sphere, new Color(0.9f, 0.2f, 0.3f), new Vector3(0.08f, 0.08f, 0.05f), new Vector3(0f, 0f, 0.02f));
        amulet.SetActive(false);
        var amuletView = view.Owner.AddComponent<PlayerAmuletView>();
        // OnStart dereferences this field, so it must be set before that runs.
        amuletView.amuletObject = amulet;
        return amuletView;
    }
}
