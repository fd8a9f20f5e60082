using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Unmanaged;

namespace Quorvix.Platform.Physics.Engine;

/// <summary>
/// Puts the world's contacts in one order before they are solved. Jitter2 solves them in the order
/// their arbiters were made, which follows its broad phase's hash of shape pairs, and that hash is
/// seeded afresh in every process: the same scene came out differently from run to run. Sorted by
/// the pair's shape ids (handed out in creation order), every run solves the same way.
/// </summary>
internal sealed class ContactOrder
{
    private readonly World _world;
    private bool _pending;

    public ContactOrder(World world)
    {
        _world = world;
        world.PreStep += _ => _pending = true;
        // The first substep starts after collision detection has made this step's arbiters.
        world.PreSubStep += _ =>
        {
            if (!_pending) return;
            _pending = false;
            Sort();
        };
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "memContacts")]
    private static extern ref PartitionedBuffer<ContactData> Contacts(World world);

    /// <summary>Insertion sort: between steps the order barely changes (new arbiters at the end, freed ones filled from it).</summary>
    private void Sort()
    {
        PartitionedBuffer<ContactData> buffer = Contacts(_world);
        Span<ContactData> active = buffer.Active;
        for (int i = 1; i < active.Length; i++)
            for (int j = i; j > 0 && Before(active[j].Key, active[j - 1].Key); j--)
                buffer.Swap(j, j - 1);
    }

    private static bool Before(in ArbiterKey a, in ArbiterKey b) => a.Key1 != b.Key1 ? a.Key1 < b.Key1 : a.Key2 < b.Key2;
}
