namespace Curbside.Engine;

// Small interfaces a component implements to be called at a point of the frame. The runtime indexes each
// enabled component into one list per hook, so a frame walks only those that asked for the call.

/// <summary>Called once per rendered frame.</summary>
public interface ITick { void Tick(); }

/// <summary>Called once per rendered frame after physics.</summary>
public interface ILateTick { void LateTick(); }

/// <summary>Called before each fixed physics step.</summary>
public interface IPhysicsTick { void PhysicsTick(); }

/// <summary>Called when the immediate-mode GUI draws, after the world is drawn.</summary>
public interface IGuiDraw { void DrawGui(); }

/// <summary>Trigger volume events. The other collider's tag is read at the time of the event.</summary>
public interface ITriggerHandler
{
    void TriggerEnter(Collider other) { }
    void TriggerStay(Collider other) { }
    void TriggerExit(Collider other) { }
}

/// <summary>Solid contact events.</summary>
public interface IContactHandler
{
    void ContactEnter(Contact contact) { }
    void ContactStay(Contact contact) { }
    void ContactExit(Contact contact) { }
}

/// <summary>
/// Called once when the program is about to end in order (its window closed, or it was told to stop): the last
/// moment to keep what would otherwise be lost.
/// </summary>
public interface IQuitHandler { void Quitting(); }
