using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine.Physics;

// Which colliders a trigger may touch, learned from Aether's own broad phase instead of a tree query of
// ours per moved collider. Aether pairs every proxy that got a new fat box (created, switched on, or
// moved out of its old one) with every fat box it overlaps, inside its step; a pair with a trigger in it
// is kept here until the two fat boxes part. Our exact pieces lie well inside the fat boxes, so any two
// colliders whose pieces overlap are among each other's near ones. Every collider's near ones are
// links in one shared pool, so a zone that more come near than ever before takes room made once.
public sealed partial class PhysicsWorld
{
    /// <summary>One near one of <see cref="Owner"/>: a link in its list, with the link back in the other's.</summary>
    private struct NearLink
    {
        public Collider Owner, Other;
        public int Next, Prev, Twin;
    }

    private NearLink[] _links = new NearLink[1024];
    private int _linksUsed;
    private int _freeLink = -1;
    private BroadphaseDelegate _aetherPair = null!;

    private void ListenForPairs()
    {
        var manager = _world.ContactManager;
        _aetherPair = manager.OnBroadphaseCollision;
        manager.OnBroadphaseCollision = OnBroadphasePair;
    }

    private void OnBroadphasePair(int proxyA, int proxyB)
    {
        var phase = _world.ContactManager.BroadPhase;
        if (phase.GetProxy(proxyA).Fixture.Tag is FixtureInfo a && phase.GetProxy(proxyB).Fixture.Tag is FixtureInfo b)
        {
            var ca = a.Collider;
            var cb = b.Collider;
            // Solid pairs are Aether's own; a trigger's status never changes without new fixtures, so new proxies.
            if (ca != cb && (ca.AppliedTrigger || cb.AppliedTrigger) && !AreNear(ca, cb))
            {
                var x = NewLink(ca, cb);
                var y = NewLink(cb, ca);
                _links[x].Twin = y;
                _links[y].Twin = x;
            }
        }
        _aetherPair(proxyA, proxyB);
    }

    private bool AreNear(Collider a, Collider b)
    {
        // Aether pairs the same two again whenever one gets a new fat box: look through the shorter list.
        var (few, other) = a.NearCount <= b.NearCount ? (a, b) : (b, a);
        for (var i = few.NearFirst; i >= 0; i = _links[i].Next)
            if (_links[i].Other == other) return true;
        return false;
    }

    private int NewLink(Collider owner, Collider other)
    {
        int i;
        if (_freeLink >= 0)
        {
            i = _freeLink;
            _freeLink = _links[i].Next;
        }
        else
        {
            if (_linksUsed == _links.Length) Array.Resize(ref _links, _links.Length * 2);
            i = _linksUsed++;
        }
        ref var link = ref _links[i];
        link.Owner = owner;
        link.Other = other;
        link.Prev = -1;
        link.Next = owner.NearFirst;
        if (owner.NearFirst >= 0) _links[owner.NearFirst].Prev = i;
        owner.NearFirst = i;
        owner.NearCount++;
        return i;
    }

    /// <summary>Takes the pair of link <paramref name="i"/> out of both colliders' lists.</summary>
    private void DropPair(int i)
    {
        var twin = _links[i].Twin;
        Unlink(i);
        Unlink(twin);
    }

    private void Unlink(int i)
    {
        ref var link = ref _links[i];
        if (link.Prev >= 0) _links[link.Prev].Next = link.Next;
        else link.Owner.NearFirst = link.Next;
        if (link.Next >= 0) _links[link.Next].Prev = link.Prev;
        link.Owner.NearCount--;
        link.Owner = link.Other = null!;
        link.Next = _freeLink;
        _freeLink = i;
    }

    /// <summary>Whether two near ones' fat boxes parted, so Aether pairs them anew before they can touch.</summary>
    private bool Parted(Collider c, Collider other) => other.Body is null || !FatBoxesOverlap(c, other);

    private bool FatBoxesOverlap(Collider a, Collider b)
    {
        var phase = _world.ContactManager.BroadPhase;
        for (var i = 0; i < a.PartCount; i++)
        {
            var fa = a.Fixtures[i];
            if (fa is null) continue;
            for (var pa = 0; pa < fa.ProxyCount; pa++)
                for (var j = 0; j < b.PartCount; j++)
                {
                    var fb = b.Fixtures[j];
                    if (fb is null) continue;
                    for (var pb = 0; pb < fb.ProxyCount; pb++)
                        if (phase.TestOverlap(fa.Proxies[pa].ProxyId, fb.Proxies[pb].ProxyId)) return true;
                }
        }
        return false;
    }

    /// <summary>A collider leaving the world is no one's near one any more; back in, its new proxies are paired anew.</summary>
    private void ForgetNear(Collider c)
    {
        while (c.NearFirst >= 0) DropPair(c.NearFirst);
    }
}
