/*
 * Turns the physics world's contact events into calls on the handler components of both touching
 * objects. DispatchContactEvents maps the two physics colliders of an event back to their
 * components through UserData, then hands each side to DeliverCollision or DeliverTrigger. Those
 * ask TargetsOf for the handlers to call, which come from a TouchTargets cached on the collider
 * and replaced when it no longer fits the objects involved. Collision deliveries share one
 * Collision instance, refilled for each side.
 */
using Moltrane.Platform.Scenes;

namespace Moltrane.Platform.Physics.Components;

public sealed partial class ScenePhysics
{
    /// <summary>
    /// Overwritten by the next Set, so its values hold only while a callback runs; a handler that
    /// needs them later must copy them.
    /// </summary>
    private readonly Collision _collision = new();

    /// <summary>Delivers the step's touches to both sides' components: enters, then stays, then exits.</summary>
    private void DispatchContactEvents()
    {
        foreach (var contact in World.ContactEvents)
        {
            if (contact.ColliderA.UserData is not Collider a || contact.ColliderB.UserData is not Collider b)
            {
                continue;
            }

            if (contact.IsTrigger)
            {
                // Both sides are told whichever of the two colliders is the trigger, and each
                // receives the other one.
                DeliverTrigger(contact.Kind, a, b);
                DeliverTrigger(contact.Kind, b, a);
            }
            else
            {
                // Normal and relative velocity are given from the receiver's side. With a normal
                // of (0, 1, 0) and a relative velocity of (0, -3, 0), a gets (0, -1, 0) and (0,
                // -3, 0), while b gets (0, 1, 0) and (0, 3, 0).
                _collision.Set(a, b, contact.Point, -contact.Normal, contact.RelativeVelocity);
                DeliverCollision(contact.Kind, a, _collision);
                // Must stay after the delivery to a, because it refills the object that a's
                // handlers read.
                _collision.Set(b, a, contact.Point, contact.Normal, -contact.RelativeVelocity);
                DeliverCollision(contact.Kind, b, _collision);
            }
        }
    }

    private static void DeliverCollision(ContactEventKind kind, Collider self, Collision collision)
    {
        if (TargetsOf(self) is not { } targets)
        {
            return;
        }

        foreach (var (component, handler) in targets.Collision)
        {
            // Tested just before each call, since the cached list also holds disabled components
            // and an earlier callback in this loop may have disabled this one.
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }

            // A throwing handler is logged and the loop goes on, so the remaining handlers still
            // hear of the touch.
            try
            {
                switch (kind)
                {
                    case ContactEventKind.Begin:
                        handler.OnCollisionEnter(collision);
                        break;
                    case ContactEventKind.Stay:
                        handler.OnCollisionStay(collision);
                        break;
                    default:
                        handler.OnCollisionExit(collision);
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"{component.GetType().Name}.OnCollision{kind} on {component.Name}: {e}");
            }
        }
    }

    private static void DeliverTrigger(ContactEventKind kind, Collider self, Collider other)
    {
        if (TargetsOf(self) is not { } targets)
        {
            return;
        }

        foreach (var (component, handler) in targets.Trigger)
        {
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case ContactEventKind.Begin:
                        handler.OnTriggerEnter(other);
                        break;
                    case ContactEventKind.Stay:
                        handler.OnTriggerStay(other);
                        break;
                    default:
                        handler.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"{component.GetType().Name}.OnTrigger{kind} on {component.Name}: {e}");
            }
        }
    }

    /// <summary>
    /// The components told about a collider's touch: those on its object and, for a collider on a child of
    /// its rigid body, those on the body's object; null while the collider is gone or inactive. The lists are
    /// kept with the collider until a component is added to or removed from either object, and a change makes
    /// new lists, so callbacks that add or remove components never change a list being delivered.
    /// </summary>
    private static TouchTargets? TargetsOf(Collider self)
    {
        // Asked once per side rather than once per event: if a's callback deactivates b's object,
        // b gets no call for the same contact.
        if (self.IsDestroyed || !self.GameObject.ActiveInHierarchy)
        {
            return null;
        }

        GameObject own = self.GameObject;
        // Stays null when the rigid body sits on the collider's own object, otherwise that
        // object's handlers would be listed and called twice.
        GameObject? body = self.AttachedRigidbody is { } rigidbody && !ReferenceEquals(rigidbody.GameObject, own)
            ? rigidbody.GameObject
            : null;
        if (self.TouchTargets is not { } targets || !targets.Fits(own, body))
        {
            self.TouchTargets = targets = new TouchTargets(own, body);
        }

        return targets;
    }
}

/// <summary>The collision and trigger handlers on a collider's object and its body's object, in component order.</summary>
internal sealed class TouchTargets
{
    private readonly GameObject? _body;
    private readonly int _ownVersion;
    private readonly int _bodyVersion;

    public TouchTargets(GameObject own, GameObject? body)
    {
        _body = body;
        _ownVersion = own.ComponentsVersion;
        // The 0 is never compared: Fits skips the body's version when there is no body.
        _bodyVersion = body?.ComponentsVersion ?? 0;
        var collision = new List<(Component, ICollisionHandler)>();
        var trigger = new List<(Component, ITriggerHandler)>();
        // The collider's object goes first, so its handlers run before those on the body's object.
        Add(own, collision, trigger);
        if (body != null)
        {
            Add(body, collision, trigger);
        }

        // Arrays that are not changed after construction: a delivery loop can finish on them even
        // if a callback causes a new TouchTargets to be cached.
        Collision = [.. collision];
        Trigger = [.. trigger];
    }

    public (Component Component, ICollisionHandler Handler)[] Collision { get; }

    public (Component Component, ITriggerHandler Handler)[] Trigger { get; }

    /// <summary>
    /// The body is compared by reference too, since a different body's object could carry the same
    /// version number. A list built at versions 4 and 2 is refused once either number differs or
    /// the collider has moved to another body.
    /// </summary>
    public bool Fits(GameObject own, GameObject? body) =>
        ReferenceEquals(body, _body) && own.ComponentsVersion == _ownVersion &&
        (body == null || body.ComponentsVersion == _bodyVersion);

    private static void Add(GameObject go, List<(Component, ICollisionHandler)> collision,
        List<(Component, ITriggerHandler)> trigger)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // Two separate tests, so a component with both interfaces enters both lists.
            if (components[i] is ICollisionHandler collisionHandler)
            {
                collision.Add((components[i], collisionHandler));
            }

            if (components[i] is ITriggerHandler triggerHandler)
            {
                trigger.Add((components[i], triggerHandler));
            }
        }
    }
}
