using Engine;
using Engine.Diagnostics;

namespace Game.Player;

/// <summary>
/// The afterimages of a level: a queue of inactive copies of <see cref="shadowPrefab"/>, children of the
/// pool's object, so a dash takes one per frame without creating objects. It grows by
/// <see cref="shadowCount"/> whenever the queue runs dry and never destroys what it made.
/// </summary>
public sealed class ShadowPool : Component
{
    public static ShadowPool? instance;

    public Template? shadowPrefab;
    public int shadowCount;

    /// <summary>Carried in the level data; the pool has no upper bound.</summary>
    public int maxCount;

    // A fight with a dash in slow motion now and then keeps about 60 afterimages (templates/shadow.json
    // keeps as many copies ready); the queue and the children are sized for them at load.
    private const int ExpectedMost = 64;

    private readonly Queue<GameObject> pool = new(ExpectedMost);

    /// <summary>Afterimages waiting in the queue.</summary>
    [TraceState] internal int Queued => pool.Count;

    /// <summary>Afterimages the pool has made so far.</summary>
    [TraceState] internal int Made { get; private set; }

    protected override void OnCreate()
    {
        Instances.Claim(ref instance, this);
        Transform.ReserveChildren(Transform.ChildCount + ExpectedMost);
    }

    protected override void OnFirstFrame() => FillPool();

    public void FillPool()
    {
        // With nothing to copy the pool stays empty, so a dash goes on without afterimages instead of failing each frame.
        if (shadowPrefab is null) return;
        for (var i = 0; i < shadowCount; i++)
        {
            var copy = Runtime.Instantiate(shadowPrefab, Transform);
            Made++;
            ReturnPool(copy);
        }
    }

    public void ReturnPool(GameObject obj)
    {
        obj.SetActive(false);
        pool.Enqueue(obj);
        if (Runtime.Trace.Enabled) Runtime.Trace.Record("afterimageReturned", GameObject.Path, pool.Count.ToString());
    }

    /// <summary>The oldest queued afterimage, activated; null when the pool cannot grow (no template or a count of 0).</summary>
    public GameObject? GetFrompool()
    {
        if (pool.Count == 0) FillPool();
        if (pool.Count == 0) return null;
        var obj = pool.Dequeue();
        obj.SetActive(true);
        if (Runtime.Trace.Enabled) Runtime.Trace.Record("afterimageTaken", GameObject.Path, pool.Count.ToString());
        return obj;
    }
}
