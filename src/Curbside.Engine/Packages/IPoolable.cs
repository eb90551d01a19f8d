namespace Curbside.Engine;

/// <summary>
/// Told when its object leaves or returns to an <see cref="ObjectPool"/>. A reused object keeps its fields and its
/// created call does not run again, so whatever must start fresh per life is reset here (or by the caller).
/// </summary>
public interface IPoolable
{
    /// <summary>After the object was placed and activated.</summary>
    void OnSpawned() { }

    /// <summary>Before the object is deactivated and put back.</summary>
    void OnDespawned() { }
}
