using Engine.Localization;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Models.Shop;
using Vellum.Tools.Components;

namespace Game.Scripts.Windows.Shop;

/// <summary>A section of a shop window: its name over what it sells.</summary>
public abstract class ShopSectionView : BaseBehaviour
{
    public Label nameText = null!;
}

/// <summary>
/// Draws one section of the shop model. The model keeps one section info per section and refills it, so the view
/// redraws from the same object whenever the section changes by itself (a cooldown ended, a restock).
/// </summary>
public abstract class ShopSectionView<TSectionInfo, TProductInfo, TProductBalance> : ShopSectionView
    where TSectionInfo : ShopSectionInfo<TProductInfo>
    where TProductInfo : ProductInfo<TProductBalance>
    where TProductBalance : ShopProductBalance
{
    Action? _onSectionUpdated;

    /// <summary>The section shown; none until the first set-up.</summary>
    public TSectionInfo? SectionInfo { get; private set; }

    public void Setup(TSectionInfo sectionInfo)
    {
        ArgumentNullException.ThrowIfNull(sectionInfo);
        // A new section object leaves the old one without a listener that would draw it here.
        if (SectionInfo != null && !ReferenceEquals(SectionInfo, sectionInfo) && _onSectionUpdated != null)
            SectionInfo.SectionUpdatedEvent -= _onSectionUpdated;
        SectionInfo = sectionInfo;
        OnSetup();
    }

    protected abstract void OnSetup();

    public virtual void OnSectionUpdated()
    {
        if (SectionInfo != null) OnSetup();
    }

    /// <summary>Listens to the section once, however often it is set up.</summary>
    protected void ResubscribeToSection()
    {
        if (SectionInfo == null) return;
        _onSectionUpdated ??= OnSectionUpdated;
        SectionInfo.SectionUpdatedEvent -= _onSectionUpdated;
        SectionInfo.SectionUpdatedEvent += _onSectionUpdated;
    }

    /// <summary>The section's name from the balance (a term, or a text as it stands), else the window's own term for it.</summary>
    protected void ShowName(string fallbackTerm)
    {
        var name = SectionInfo?.Name;
        if (string.IsNullOrEmpty(name)) name = fallbackTerm;
        nameText.Text = Localization.TryGet(name, out var text) ? text : name;
    }

    protected override void OnDestroy()
    {
        if (SectionInfo != null && _onSectionUpdated != null) SectionInfo.SectionUpdatedEvent -= _onSectionUpdated;
        base.OnDestroy();
    }
}
