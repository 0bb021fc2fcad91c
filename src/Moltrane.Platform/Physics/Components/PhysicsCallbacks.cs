namespace Moltrane.Platform.Physics.Components;

/// <summary>
/// Contact callbacks for components on an object with a solid collider (or on the object of the rigid body
/// the collider belongs to). They run on the main thread right after the physics step that found the touch:
/// all enters, then all stays, then all exits. Implement only the ones needed. The <see cref="Collision"/>
/// passed in is reused: do not keep it past the call.
/// </summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision)
    {
    }

    void OnCollisionStay(Collision collision)
    {
    }

    void OnCollisionExit(Collision collision)
    {
    }
}

/// <summary>
/// Trigger callbacks, for components on either object of a pair where one collider is a trigger. They run
/// like <see cref="ICollisionHandler"/>'s; the argument is the other collider.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other)
    {
    }

    void OnTriggerStay(Collider other)
    {
    }

    void OnTriggerExit(Collider other)
    {
    }
}
