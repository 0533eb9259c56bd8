/*
 * Pools listen to ReleasedEvent, so an object returns itself without knowing its pool.
 */
namespace Vellum.Tools.Pool;

public interface IPoolableObject
{
    event Action<IPoolableObject>? ReleasedEvent;
    bool IsReleased { get; set; }
    void Release();
}

public interface IGenericPool
{
    void Destroy();
    void ReleaseActiveObjects();
}
