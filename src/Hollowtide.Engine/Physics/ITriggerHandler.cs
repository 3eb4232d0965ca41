namespace Hollowtide.Engine.Physics;

/// <summary>
/// Implemented by components that want trigger contacts of the colliders on their object (and, for a
/// body, of the colliders on its children). Called after each physics step; implement only what is needed.
/// </summary>
public interface ITriggerHandler
{
    /// <summary>The first physics step in which <paramref name="other"/> touches one of this object's colliders.</summary>
    void OnTriggerEnter2D(Collider2D other)
    {
    }

    /// <summary>Every later physics step while the contact lasts.</summary>
    void OnTriggerStay2D(Collider2D other)
    {
    }

    /// <summary>After the contact ends: the shapes parted, or either collider was disabled or removed.</summary>
    void OnTriggerExit2D(Collider2D other)
    {
    }
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum TriggerQuery
{
    /// <summary>Triggers are found like any other collider (pickups, zones, wave areas).</summary>
    Include,

    /// <summary>Only solid colliders are found.</summary>
    Ignore,
}
