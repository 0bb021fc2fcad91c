using System.Reflection;
using Jitter2.Collision;

namespace Moltrane.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // Jitter's pair set never has fewer than 16,384 slots, and its narrow phase walks every slot every step: with the
    // few dozen pairs of a match, that walk alone was about a tenth of the step. The set is resized here to a table
    // sized for its pairs, through the set's own resize (the same hash and probing), and Jitter still grows it by
    // itself when pairs crowd in. A pair's slot only decides the order in which the pairs are tested; the solver
    // sorts the contacts they make (and the slot already depends on the process's hash seed), so play is unchanged.
    private const int MinPairSlots = 1024; // Jitter prunes slots / 128 of them per step: each slot every 128 steps

    /// <summary>Whether the pair set is kept to the size its pairs need (on by default; off for comparisons).</summary>
    internal bool KeepPairSetSmall { get; set; } = true;

    /// <summary>Slots in Jitter's pair set now.</summary>
    internal int PairSetSlots => _world.DynamicTree.HashSetInfo.TotalSize;

    private void SizePairSet()
    {
        if (!KeepPairSetSmall || s_resize is null)
        {
            return;
        }

        var (slots, count) = _world.DynamicTree.HashSetInfo;
        int wanted = MinPairSlots;
        while (wanted < count * 4)
        {
            wanted *= 2;
        }

        // Only cut back, and only a table under about a sixteenth full: Jitter doubles the table itself once it is half
        // full, so pairs coming and going do not resize it again and again.
        if (slots < 4 * wanted)
        {
            return;
        }

        // Rare (once a match, and after a big crowd), so plain reflection serves.
        if (s_potentialPairs?.GetValue(_world.DynamicTree) is { } set)
        {
            s_resize!.Invoke(set, [wanted]);
        }
    }

    private static readonly FieldInfo? s_potentialPairs =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);

    // Null in another Jitter build without these members: its own table size is kept then.
    private static readonly MethodInfo? s_resize = s_potentialPairs?.FieldType.GetMethod("Resize",
        BindingFlags.Instance | BindingFlags.NonPublic, [typeof(int)]);
}
