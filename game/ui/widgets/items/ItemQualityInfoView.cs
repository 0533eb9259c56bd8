using Engine.UI;
using Game.Scripts.Balance.Items;
using Vellum.Tools.Pool;

namespace Game.Scripts.UI.Widgets.Items;

/// <summary>A row of the details: a quality, in its colour, and what an item of that quality grants.</summary>
public sealed class ItemQualityInfoView : PoolableBehaviour
{
    public Label titleText = null!;
    public Label descriptionText = null!;

    /// <summary>Fills the row; reached and unreached rows differ by their template, so the flag is not read.</summary>
    public void Init(ItemBalance.ItemQualityBalance quality, bool isAvailable)
    {
        var look = Core.Balance.items.GetQualityBalance(quality.qualityId);
        titleText.Text = look?.titleKey.GetTranslation() ?? quality.qualityId.ToString();
        if (look != null) titleText.Color = look.newColor;
        descriptionText.Text = quality.descriptionKey.GetTranslation();
    }

    protected override void OnRelease() { }
}
