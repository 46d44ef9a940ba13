using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine.Physics;

// Which colliders a trigger may touch, learned from Aether's own broad phase instead of a tree query of
// ours per moved collider. Aether pairs every proxy that got a new fat box (created, switched on, or
// moved out of its old one) with every fat box it overlaps, inside its step; a pair with a trigger in it
// is kept here until the two fat boxes part. Our exact pieces lie well inside the fat boxes, so any two
// colliders whose pieces overlap are among each other's near ones.
public sealed partial class PhysicsWorld
{
    private readonly HashSet<long> _nearPairs = new(1024);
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
            if (ca != cb && (ca.AppliedTrigger || cb.AppliedTrigger) && _nearPairs.Add(PairKey(ca.Id, cb.Id)))
            {
                ca.Near.Add(cb);
                cb.Near.Add(ca);
            }
        }
        _aetherPair(proxyA, proxyB);
    }

    /// <summary>Lets the near one at <paramref name="index"/> in the collider's list go, from both lists, once their fat boxes parted.</summary>
    private void DropIfParted(Collider c, int index)
    {
        var other = c.Near[index];
        if (other.Body is not null && FatBoxesOverlap(c, other)) return;
        var last = c.Near.Count - 1;
        c.Near[index] = c.Near[last];
        c.Near.RemoveAt(last);
        other.Near.Remove(c);
        _nearPairs.Remove(PairKey(c.Id, other.Id));
    }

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
        foreach (var other in c.Near)
        {
            other.Near.Remove(c);
            _nearPairs.Remove(PairKey(c.Id, other.Id));
        }
        c.Near.Clear();
    }
}
