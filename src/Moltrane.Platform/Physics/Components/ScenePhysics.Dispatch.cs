using Moltrane.Platform.Scenes;

namespace Moltrane.Platform.Physics.Components;

public sealed partial class ScenePhysics
{
    private readonly Collision _collision = new();
    private readonly List<Component> _targets = new(16);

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
                DeliverTrigger(contact.Kind, a, b);
                DeliverTrigger(contact.Kind, b, a);
            }
            else
            {
                _collision.Set(a, b, contact.Point, -contact.Normal, contact.RelativeVelocity);
                DeliverCollision(contact.Kind, a);
                _collision.Set(b, a, contact.Point, contact.Normal, -contact.RelativeVelocity);
                DeliverCollision(contact.Kind, b);
            }
        }
    }

    private void DeliverCollision(ContactEventKind kind, Collider self)
    {
        CollectTargets(self);
        foreach (var component in _targets)
        {
            if (component is not ICollisionHandler handler || !component.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case ContactEventKind.Begin:
                        handler.OnCollisionEnter(_collision);
                        break;
                    case ContactEventKind.Stay:
                        handler.OnCollisionStay(_collision);
                        break;
                    default:
                        handler.OnCollisionExit(_collision);
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"{component.GetType().Name}.OnCollision{kind} on {component.Name}: {e}");
            }
        }
    }

    private void DeliverTrigger(ContactEventKind kind, Collider self, Collider other)
    {
        CollectTargets(self);
        foreach (var component in _targets)
        {
            if (component is not ITriggerHandler handler || !component.IsActiveAndEnabled)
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
    /// its rigid body, those on the body's object. Copied first, as callbacks may add or remove components.
    /// </summary>
    private void CollectTargets(Collider self)
    {
        _targets.Clear();
        if (self.IsDestroyed || !self.GameObject.ActiveInHierarchy)
        {
            return;
        }

        AddComponents(self.GameObject);
        if (self.AttachedRigidbody is { } rigidbody && !ReferenceEquals(rigidbody.GameObject, self.GameObject))
        {
            AddComponents(rigidbody.GameObject);
        }
    }

    private void AddComponents(GameObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ICollisionHandler or ITriggerHandler)
            {
                _targets.Add(components[i]);
            }
        }
    }
}
