namespace Game.Scripts.Hub.Layout;

/// <summary>A building controller that makes its own stands and marks from its layout before the building is created.</summary>
public interface IFurnishedBuilding
{
    void Furnish(HubBuildingLayout layout);
}
