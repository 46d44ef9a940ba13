using Engine;

namespace Game.Player;

/// <summary>
/// A second pool of the afterimage pool's design for another effect, kept across scene loads. An empty
/// queue hands out a new copy that stays outside the queue until it is returned.
/// </summary>
public sealed class CirclePool : Component
{
    public static CirclePool? instance;

    public Template? shadowPrefab;
    public int shadowCount;

    private readonly Queue<GameObject> pool = new();

    internal int Queued => pool.Count;

    protected override void OnCreate()
    {
        Instances.Claim(ref instance, this);
        Runtime.KeepAcrossSceneLoads(GameObject);
    }

    protected override void OnFirstFrame() => FillPool();

    public void FillPool()
    {
        for (var i = 0; i < shadowCount; i++) ReturnPool(Runtime.Instantiate(shadowPrefab!, Transform));
    }

    public void ReturnPool(GameObject obj)
    {
        obj.SetActive(false);
        pool.Enqueue(obj);
    }

    public GameObject GetFrompool()
    {
        if (pool.Count == 0) return Runtime.Instantiate(shadowPrefab!, Transform);
        var obj = pool.Dequeue();
        obj.SetActive(true);
        return obj;
    }
}
