using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Quillmere.Platform;

/// <summary>
/// Aether keeps ended contacts for reuse, but makes a new one on the heap whenever more touch at once than ever
/// before. Its pool is filled when the world is made, with contacts in the state an ended one is left in.
/// </summary>
internal static class ContactPool
{
    internal static void Fill(ContactManager manager, int count)
    {
        var pool = PoolOf(manager);
        for (int i = 0; i < count; i++)
        {
            var c = Ended(null!, 0, null!, 0);
            SetNext(c, pool.Next);
            SetNext(pool, c);
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_contactPoolList")]
    private static extern ref ContactListHead PoolOf(ContactManager manager);

    [UnsafeAccessor(UnsafeAccessorKind.Constructor)]
    private static extern Contact Ended(Fixture fixtureA, int indexA, Fixture fixtureB, int indexB);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_Next")]
    private static extern void SetNext(Contact contact, Contact next);
}
