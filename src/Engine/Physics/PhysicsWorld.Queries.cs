/*
 * Answers circle, ray and collider-overlap queries against the Aether world. Box-based queries
 * store their arguments in the _query fields and call QueryBox or QueryBounds; Aether hands nearby
 * fixtures to a callback, which applies the exact shape test and leaves its answer in the fields
 * or the caller's list. Raycast goes to Aether's own ray cast instead, after an optional point
 * query at the origin. Since the fields are shared, one query must finish before the next starts.
 * Nothing here syncs first, so transforms moved since the last step count only after
 * SyncTransforms.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics;

// Queries. Each keeps its state in fields and uses a delegate made once, so a query allocates nothing.
public sealed partial class PhysicsWorld
{
    /// <summary>Rays longer than this are cut to it.</summary>
    public const float MaxRayDistance = 10000f;

    private readonly QueryReportFixtureDelegate _circleCallback;
    private readonly RayCastReportFixtureDelegate _rayCallback;
    private readonly QueryReportFixtureDelegate _pointCallback;
    private readonly QueryReportFixtureDelegate _colliderCallback;
    /// <summary>
    /// World-space pieces of the asking collider, copied once per query. The length matches
    /// _scratchParts, so a shape with more pieces needs both enlarged.
    /// </summary>
    private readonly ShapePart[] _queryParts = new ShapePart[3];
    private int _queryPartCount;
    private Collider? _querySelf;
    private ContactFilter2D _queryFilter;
    private Vector2 _queryPoint;
    private float _queryRadius;
    private LayerMask _queryMask;
    private List<Collider>? _queryResults;
    private Collider? _queryFound;
    private float _rayBestFraction;
    private AVector2 _rayBestPoint, _rayBestNormal;

    /// <summary>Some collider on <paramref name="mask"/> that overlaps the circle, or null.</summary>
    public Collider? OverlapCircle(Vector2 point, float radius, LayerMask mask)
    {
        CircleQuery(point, radius, mask, null);
        var found = _queryFound;
        _queryFound = null;
        return found;
    }

    public Collider? OverlapCircle(Vector2 point, float radius) => OverlapCircle(point, radius, DefaultQueryMask);

    /// <summary>Every collider on <paramref name="mask"/> that overlaps the circle, written into <paramref name="results"/> (cleared first).</summary>
    public int OverlapCircleAll(Vector2 point, float radius, LayerMask mask, List<Collider> results)
    {
        results.Clear();
        CircleQuery(point, radius, mask, results);
        _queryFound = null;
        return results.Count;
    }

    private void CircleQuery(Vector2 point, float radius, LayerMask mask, List<Collider>? results)
    {
        // A negative radius becomes 0, which keeps the box below from turning inside out.
        radius = MathF.Max(0, radius);
        _queryPoint = point;
        _queryRadius = radius;
        _queryMask = mask;
        _queryResults = results;
        _queryFound = null;
        // The box only narrows the search: point (2, 3) with radius 0.5 asks for (1.5, 2.5) to
        // (2.5, 3.5), and CircleCandidate rejects what lies only in its corners.
        QueryBox(point - new Vector2(radius), point + new Vector2(radius), _circleCallback);
        _queryResults = null;
        // Reads _queryFound, so callers may clear it only after this method returns.
        if (RecordQueries) _debugQueries.Add(new DebugQuery(point, point, radius, results is null ? _queryFound is not null : results.Count > 0));
    }

    private bool CircleCandidate(Fixture fixture)
    {
        // Returning true asks Aether for the next fixture. The first fixture met stands for the
        // whole collider, so the loop below must test all its parts.
        if (!Candidate(fixture, out var c) || !QueryAccepts(c, _queryMask)) return true;
        for (var i = 0; i < c.PartCount; i++)
        {
            if (!ShapeTests.CircleOverlaps(_queryPoint, _queryRadius, c.WorldPart(i))) continue;
            _queryFound ??= c;
            // Without a list any one match will do, and false ends the search.
            if (_queryResults is null) return false;
            _queryResults.Add(c);
            return true;
        }
        return true;
    }

    /// <summary>
    /// The nearest collider on <paramref name="mask"/> along the ray, within <paramref name="distance"/>.
    /// A ray that starts inside a collider reports it at distance 0 while <see cref="QueriesStartInColliders"/> is on.
    /// </summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, LayerMask mask)
    {
        var hit = RaycastCore(origin, direction, distance, mask);
        if (RecordQueries)
        {
            var to = hit.Hit ? hit.Point : origin + SafeNormal(direction) * MathF.Min(distance, MaxRayDistance);
            _debugQueries.Add(new DebugQuery(origin, to, 0, hit.Hit));
        }
        return hit;
    }

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity) =>
        Raycast(origin, direction, distance, DefaultQueryMask);

    private RaycastHit2D RaycastCore(Vector2 origin, Vector2 direction, float distance, LayerMask mask)
    {
        var dir = SafeNormal(direction);
        // Written as a negated comparison so that NaN is turned away along with negative
        // distances.
        if (dir == Vector2.Zero || !(distance >= 0)) return default;
        distance = MathF.Min(distance, MaxRayDistance);
        if (QueriesStartInColliders)
        {
            // Comes before the zero-distance exit, so a ray of length 0 still reports a collider
            // around its origin. The normal points back along the ray.
            var inside = FirstContaining(origin, mask);
            if (inside is not null) return new RaycastHit2D(inside, origin, -dir, 0, 0);
        }
        if (distance <= 0) return default;
        _queryMask = mask;
        _queryFound = null;
        _rayBestFraction = float.MaxValue;
        var to = origin + dir * distance;
        _world.RayCast(_rayCallback, new AVector2(origin.X, origin.Y), new AVector2(to.X, to.Y));
        var found = _queryFound;
        _queryFound = null;
        if (found is null) return default;
        // The fraction is of the cut ray: 0.25 on a ray of length 20 gives a distance of 5.
        return new RaycastHit2D(found, new Vector2(_rayBestPoint.X, _rayBestPoint.Y), new Vector2(_rayBestNormal.X, _rayBestNormal.Y),
            _rayBestFraction * distance, _rayBestFraction);
    }

    // Hits come in tree order, not by distance: keep the nearest and clip the ray to it.
    private float RayCandidate(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        // -1 makes Aether skip this fixture and leave the ray's length alone. Candidate is not
        // used here: a capsule's fixtures are hit at different fractions, and each must be
        // compared.
        if (fixture.Tag is not FixtureInfo info || !QueryAccepts(info.Collider, _queryMask)) return -1;
        if (fraction < _rayBestFraction)
        {
            _rayBestFraction = fraction;
            _rayBestPoint = point;
            _rayBestNormal = normal;
            _queryFound = info.Collider;
        }
        return fraction;
    }

    private Collider? FirstContaining(Vector2 point, LayerMask mask)
    {
        _queryPoint = point;
        _queryMask = mask;
        _queryFound = null;
        // A box of no size finds the fixtures whose boxes cover the point.
        QueryBox(point, point, _pointCallback);
        var found = _queryFound;
        _queryFound = null;
        return found;
    }

    private bool PointCandidate(Fixture fixture)
    {
        if (!Candidate(fixture, out var c) || !QueryAccepts(c, _queryMask)) return true;
        if (!Contains(c, _queryPoint)) return true;
        _queryFound = c;
        return false;
    }

    internal static bool ColliderContains(Collider c, Vector2 point) => c.Body is not null && Contains(c, point);

    private static bool Contains(Collider c, Vector2 point)
    {
        for (var i = 0; i < c.PartCount; i++)
            if (ShapeTests.Contains(c.WorldPart(i), point)) return true;
        return false;
    }

    /// <summary>
    /// Fills the list with colliders overlapping self and returns their number, 0 when self has no
    /// body. The filter alone selects here; QueryAccepts is not consulted.
    /// </summary>
    internal int OverlapCollider(Collider self, ContactFilter2D filter, List<Collider> results)
    {
        results.Clear();
        if (self.Body is null) return 0;
        _querySelf = self;
        _queryFilter = filter;
        _queryResults = results;
        _queryPartCount = self.PartCount;
        for (var i = 0; i < self.PartCount; i++) _queryParts[i] = self.WorldPart(i);
        QueryBounds(self, _colliderCallback);
        _querySelf = null;
        _queryResults = null;
        return results.Count;
    }

    private bool ColliderCandidate(Fixture fixture)
    {
        if (!Candidate(fixture, out var c)) return true;
        // Colliders sharing a body with the asking one are left out, as is the collider itself.
        if (c == _querySelf || c.Body == _querySelf!.Body || !_queryFilter.Accepts(c)) return true;
        for (var i = 0; i < _queryPartCount; i++)
            for (var j = 0; j < c.PartCount; j++)
            {
                if (!ShapeTests.Overlap(_queryParts[i], c.WorldPart(j))) continue;
                _queryResults!.Add(c);
                // Leaves both loops at the first overlapping pair, so a collider is listed once
                // however many pieces meet.
                return true;
            }
        return true;
    }

    /// <summary>The collider of a fixture, once per query (a capsule has three fixtures).</summary>
    private bool Candidate(Fixture fixture, out Collider collider)
    {
        collider = null!;
        // QueryBox raises _queryStamp before each search, which makes older stamps stale without
        // resetting them. On false the collider is null and callers must not use it.
        if (fixture.Tag is not FixtureInfo info || info.Collider.QueryStamp == _queryStamp) return false;
        collider = info.Collider;
        collider.QueryStamp = _queryStamp;
        return true;
    }

    private bool QueryAccepts(Collider c, LayerMask mask) =>
        mask.Contains(c.GameObject.Layer) && (QueriesHitTriggers || !c.AppliedTrigger);

    private static Vector2 SafeNormal(Vector2 v)
    {
        var len = v.Length();
        // (3, 4) becomes (0.6, 0.8); a tiny, infinite or NaN vector becomes zero, which
        // RaycastCore takes as no hit.
        return len > 1e-6f && float.IsFinite(len) ? v / len : Vector2.Zero;
    }
}
