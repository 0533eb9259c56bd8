using Engine.Content;
using Engine.Scenes;

namespace Game.Scripts.Balance;

/// <summary>Base of every balance asset: a named record that designers edit and the game reads. The content
/// loader validates each one after loading it, so a broken record stops start-up naming its file.</summary>
public abstract class BalanceObject : Asset, IValidatedAsset
{
    public virtual string Id => Name;

    /// <summary>Checks the asset after it was loaded or edited; throws an application error when it cannot be used.</summary>
    public abstract void Validate();
}

public interface IBalanceEntry<out TId>
{
    TId Id { get; }
    bool IsIdNotUnique { set; }
    void Validate();
}
