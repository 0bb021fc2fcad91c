using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;

namespace Moltrane.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // Sized for a match so that the first busy steps do not grow them.
    private const int InitialPairCapacity = 128;
    private readonly List<PairRecord> _triggerOverlaps = new(InitialPairCapacity / 4);
    private List<PairRecord> _previousPairs = new(InitialPairCapacity);
    private List<PairRecord> _currentPairs = new(InitialPairCapacity);
    private readonly List<ContactEvent> _events = new(InitialPairCapacity);
    private readonly List<ContactEvent> _stayEvents = new(InitialPairCapacity);
    private readonly List<ContactEvent> _endEvents = new(InitialPairCapacity / 2);

    // Arbiters already recorded this step: a contact seen after one substep is seen again after the next, and only
    // its first record is ever kept, so the later ones are not made at all.
    private readonly HashSet<ArbiterKey> _recordedArbiters = new(InitialPairCapacity);

    /// <summary>
    /// The touches of the last step: every begin first, then every stay, then every end, each group ordered
    /// by collider creation order. One event per pair of colliders. The span is valid until the next step
    /// or change to the world; do not keep it.
    /// </summary>
    public ReadOnlySpan<ContactEvent> ContactEvents => CollectionsMarshal.AsSpan(_events);

    /// <summary>Number of collider pairs touching after the last step (contacts and trigger overlaps).</summary>
    public int TouchingPairCount => _previousPairs.Count;

    private void RecordTriggerOverlap(PhysicsCollider a, PhysicsCollider b, Vector3 point) =>
        _triggerOverlaps.Add(PairRecord.Create(a, b, point, Vector3.Zero,
            b.Body.VelocityBeforeStep - a.Body.VelocityBeforeStep));

    /// <summary>
    /// Drops every touch involving <paramref name="collider"/> without an end event (destroyed, disabled or
    /// switched between trigger and solid). With <paramref name="removeLiveContacts"/> the Jitter contacts of
    /// the collider are removed too, so a new trigger stops pushing at once.
    /// </summary>
    internal void ForgetPairsOf(PhysicsCollider collider, bool removeLiveContacts)
    {
        int kept = 0;
        var span = CollectionsMarshal.AsSpan(_previousPairs);
        for (int i = 0; i < span.Length; i++)
        {
            if (!ReferenceEquals(span[i].A, collider) && !ReferenceEquals(span[i].B, collider))
            {
                span[kept++] = span[i];
            }
        }

        _previousPairs.RemoveRange(kept, span.Length - kept);

        if (!removeLiveContacts || collider.IsDestroyed)
        {
            return;
        }

        ulong shapeId = collider.Shape.ShapeId;
        foreach (var other in _colliders)
        {
            ulong otherId = other.Shape.ShapeId;
            if (otherId == shapeId)
            {
                continue;
            }

            ulong low = Math.Min(shapeId, otherId);
            ulong high = Math.Max(shapeId, otherId);
            if (_world.GetArbiter(low, high, out Arbiter? arbiter))
            {
                _world.Remove(arbiter);
            }
        }
    }

    private void BuildContactEvents()
    {
        _currentPairs.AddRange(_triggerOverlaps);

        var current = CollectionsMarshal.AsSpan(_currentPairs);
        SortByKey(current);

        _events.Clear();
        _stayEvents.Clear();
        _endEvents.Clear();
        var previous = CollectionsMarshal.AsSpan(_previousPairs);
        int p = 0;
        int kept = 0;
        for (int c = 0; c < current.Length; c++)
        {
            ref PairRecord now = ref current[c];
            if (kept > 0 && current[kept - 1].Key == now.Key)
            {
                continue; // one record per pair
            }

            while (p < previous.Length && previous[p].Key < now.Key)
            {
                _endEvents.Add(previous[p].ToEvent(ContactEventKind.End));
                p++;
            }

            if (p < previous.Length && previous[p].Key == now.Key)
            {
                _stayEvents.Add(now.ToEvent(ContactEventKind.Stay));
                p++;
            }
            else
            {
                _events.Add(now.ToEvent(ContactEventKind.Begin));
            }

            current[kept++] = now;
        }

        for (; p < previous.Length; p++)
        {
            _endEvents.Add(previous[p].ToEvent(ContactEventKind.End));
        }

        _currentPairs.RemoveRange(kept, current.Length - kept);
        _events.AddRange(_stayEvents);
        _events.AddRange(_endEvents);
        (_previousPairs, _currentPairs) = (_currentPairs, _previousPairs);
    }

    private void CollectSolidContacts()
    {
        var contacts = _world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref ContactData data = ref contacts[i];
            uint valid = data.UsageMask & ContactData.MaskContactAll;
            if (valid == 0)
            {
                continue; // every point broke this step; Jitter removes the arbiter on the next one
            }

            if (!_recordedArbiters.Add(data.Key))
            {
                continue;
            }

            if (!_collidersByShapeId.TryGetValue(data.Key.Key1, out var a) ||
                !_collidersByShapeId.TryGetValue(data.Key.Key2, out var b))
            {
                continue;
            }

            ref ContactData.Contact contact = ref FirstValidContact(ref data, valid);
            Vector3 point1 = data.Body1.Data.Position.ToN() + contact.RelativePosition1.ToN();
            Vector3 point2 = data.Body2.Data.Position.ToN() + contact.RelativePosition2.ToN();
            _currentPairs.Add(PairRecord.Create(a, b, (point1 + point2) * 0.5f, contact.Normal.ToN(),
                b.Body.VelocityBeforeStep - a.Body.VelocityBeforeStep));
        }
    }

    private static ref ContactData.Contact FirstValidContact(ref ContactData data, uint valid)
    {
        if ((valid & ContactData.MaskContact0) != 0)
        {
            return ref data.Contact0;
        }

        if ((valid & ContactData.MaskContact1) != 0)
        {
            return ref data.Contact1;
        }

        return ref (valid & ContactData.MaskContact2) != 0 ? ref data.Contact2 : ref data.Contact3;
    }

    private struct PairRecord
    {
        public ulong Key;
        public PhysicsCollider A;
        public PhysicsCollider B;
        public Vector3 Point;
        public Vector3 Normal;
        public Vector3 RelativeVelocity;

        /// <summary>Orders the pair by creation index; normal and relative velocity turn with it.</summary>
        public static PairRecord Create(PhysicsCollider a, PhysicsCollider b, Vector3 point, Vector3 normal,
            Vector3 relativeVelocity)
        {
            if (a.Index > b.Index)
            {
                (a, b) = (b, a);
                normal = -normal;
                relativeVelocity = -relativeVelocity;
            }

            return new PairRecord
            {
                Key = ((ulong)(uint)a.Index << 32) | (uint)b.Index,
                A = a,
                B = b,
                Point = point,
                Normal = normal,
                RelativeVelocity = relativeVelocity,
            };
        }

        public readonly ContactEvent ToEvent(ContactEventKind kind) =>
            new(kind, A, B, Point, Normal, RelativeVelocity);
    }

    // Insertion sort: the pairs arrive in nearly the same order every step, and Span.Sort with a comparer
    // allocates a delegate per call.
    private static void SortByKey(Span<PairRecord> pairs)
    {
        for (int i = 1; i < pairs.Length; i++)
        {
            PairRecord item = pairs[i];
            int j = i - 1;
            while (j >= 0 && pairs[j].Key > item.Key)
            {
                pairs[j + 1] = pairs[j];
                j--;
            }

            pairs[j + 1] = item;
        }
    }
}
