/*
 * Lets a holder ask an object whether it has been destroyed.
 */
namespace Vellum.Tools.Components;

public interface IDestroyable
{
    bool IsDestroyed { get; }
}
