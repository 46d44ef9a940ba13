using System.Numerics;

namespace Engine.Data;

/// <summary>A built copy of a pooled template: its objects in the plan's order.</summary>
internal sealed class PooledCopy(TemplatePlan plan, GameObject[] objects, KeptCalls?[] calls)
{
    public TemplatePlan Plan { get; } = plan;
    public GameObject[] Objects { get; } = objects;
    /// <summary>The calls the copy's controls were given, filled again when it comes back.</summary>
    public KeptCalls?[] Calls { get; } = calls;
}

/// <summary>
/// A copy's own list of a control's calls and the call objects in it. Filled from the template's calls
/// (read once with the plan), it is as new as a list read from the file; a call object that comes back
/// keeps what it had resolved only while it still says the same.
/// </summary>
internal sealed class KeptCalls
{
    public required List<UI.UiCall> List { get; init; }
    private UI.UiCall[] _calls = [];

    public static KeptCalls Fill(List<UI.UiCall> planned, KeptCalls? kept)
    {
        kept ??= new KeptCalls { List = new List<UI.UiCall>(planned.Count), _calls = new UI.UiCall[planned.Count] };
        // Emptied again by the control's own reuse, or changed by game code since.
        kept.List.Clear();
        for (var i = 0; i < planned.Count; i++)
        {
            var from = planned[i];
            var call = kept._calls[i] ??= new UI.UiCall();
            if (call.target != from.target || call.component != from.component || call.operation != from.operation || call.argument != from.argument) call.Binding = null;
            call.target = from.target;
            call.component = from.component;
            call.operation = from.operation;
            call.argument = from.argument;
            kept.List.Add(call);
        }
        return kept;
    }
}

// Copies spawned and destroyed all through a fight (blood, sparks) are kept and taken up again, so a
// fight allocates nothing for them. A copy comes back as a new one would be built: same names, poses,
// flags, fields and lifecycle from its first step; only the C# objects are the old ones.
internal sealed partial class TemplatePlan
{
    private bool _pooled;
    private int _keepReady = 1;
    private readonly Stack<PooledCopy> _returned = new();

    /// <summary>Whether the pool holds fewer than the copies a level load keeps ready: the template's "pool", else the one it checked.</summary>
    internal bool WantsCopies => _pooled && _returned.Count < _keepReady;

    /// <summary>Only templates whose every component can put itself back, with no field read anew per copy.</summary>
    private bool CanPool()
    {
        foreach (var f in _fields)
            if (f.Kind == FieldKind.PerCopy) return false;
        foreach (var o in _objects)
            foreach (var (type, _) in o.Components)
                if (!typeof(IReusable).IsAssignableFrom(type)) return false;
        return true;
    }

    /// <summary>A destroyed copy goes back unless game code reshaped it (added or removed parts, moved its objects about); a copy made under a parent goes back too.</summary>
    internal bool CanTakeBack(PooledCopy copy) => SameShape(copy.Objects);

    internal void TakeBack(PooledCopy copy)
    {
        foreach (var go in copy.Objects)
        {
            go.Uses++;
            var components = go.Components;
            for (var i = 0; i < components.Count; i++) components[i].Uses++;
        }
        _returned.Push(copy);
    }

    private bool SameShape(GameObject[] objects)
    {
        for (var i = 0; i < _objects.Count; i++)
        {
            var step = _objects[i];
            var go = objects[i];
            if (go.Components.Count != step.Components.Count || go.Transform.ChildCount != step.Children.Count) return false;
            if (step.Parent >= 0 && go.Transform.Parent != objects[step.Parent].Transform) return false;
            for (var k = 0; k < step.Components.Count; k++)
                if (go.Components[k].GetType() != step.Components[k].Type) return false;
        }
        return true;
    }

    private GameObject Revive(PooledCopy copy, Scene scene)
    {
        _runtime.CompactAfterCheckedCopies();
        var objects = copy.Objects;
        for (var i = 0; i < _objects.Count; i++)
        {
            var step = _objects[i];
            var go = objects[i];
            go.IsDestroyed = false;
            go.IsDestroyRequested = false;
            go.IsLive = false;
            go.GoingToPool = false;
            go.Name = step.Name;
            go.Scene = scene;
            go.Tag = step.Tag ?? GameObject.DefaultTag;
            go.Layer = step.Layer >= 0 ? step.Layer : 0;
            var t = go.Transform;
            t.LocalPosition = step.Position ?? Vector3.Zero;
            t.LocalRotation = step.Rotation ?? Quaternion.Identity;
            t.LocalScale = step.Scale ?? Vector3.One;
            go.SetActive(!step.Inactive);
            _runtime.RegisterRevived(go);
            for (var k = 0; k < step.Components.Count; k++)
            {
                var c = go.Components[k];
                c.IsDestroyed = false;
                c.IsDestroyRequested = false;
                c.Created = false;
                c.Started = false;
                c.Activated = false;
                c.Enabled = !step.Components[k].Disabled;
                ((IReusable)c).Reuse();
                _runtime.RegisterComponent(c);
            }
        }
        BindFields(objects, copy.Calls);
        return objects[0];
    }
}
