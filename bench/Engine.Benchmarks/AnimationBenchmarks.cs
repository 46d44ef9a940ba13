/*
 * Compares the cost of one runtime frame with animators switched on against the same frame with
 * them off. Setup writes a throwaway content folder, builds a runtime over it and fills it with
 * objects sharing one controller, then plays the warm-up frames. Both benchmarks go through the
 * same frame method, which drives the controller's parameters from a running frame counter and
 * then advances the runtime. Only the enabled flag given at setup separates the two cases, so a
 * benchmark needs its own setup to have run first.
 */
using BenchmarkDotNet.Attributes;
using Engine.Animation;
using Engine.Rendering;

namespace Engine.Benchmarks;

/// <summary>Counts the frames an animated object has been in a state; stands for the game's state behaviours.</summary>
public sealed class CountFrames : StateBehaviour
{
    public int frames;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => frames++;
}

/// <summary>Receives the clip events of the benchmark controller.</summary>
public sealed class Footsteps : Component
{
    /// <summary>
    /// Sums the event arguments, not the number of calls: one pass of the run clip fires 1 and 2
    /// and adds 3.
    /// </summary>
    public int steps;

    public void Step(int foot) => steps += foot;
}

/// <summary>
/// Steady play of animated objects: looping clips with sprite frames, events and hit-box tracks,
/// float-threshold transitions flipping states back and forth, and state behaviours. The baseline
/// runs the same objects with their animators switched off, so the difference is the animation update.
/// </summary>
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    /// <summary>
    /// The names here must match the code: "run" and "attack" are set in Frame, "Step" is the
    /// method on Footsteps, "HitBox" is the child object made in Setup, and CountFrames is the
    /// behaviour class above.
    /// </summary>
    private const string Controller = """
        {
          "parameters": { "run": { "type": "float" }, "attack": { "type": "trigger" } },
          "clips": {
            "idle": { "sheet": "sprites/bench.png", "frames": [0, 1, 2, 3], "frameRate": 8, "loop": true },
            "run": { "sheet": "sprites/bench.png", "frames": [4, 5, 6, 7], "frameRate": 12, "loop": true,
                     "events": [ { "time": 0.05, "call": "Step", "int": 1 }, { "time": 0.2, "call": "Step", "int": 2 } ] },
            "strike": { "sheet": "sprites/bench.png", "frames": [0, 1, 2], "frameRate": 10,
                        "activations": [ { "path": "HitBox", "on": 0.1, "off": 0.2 } ] }
          },
          "states": {
            "Idle": { "clip": "idle", "behaviours": [ { "type": "CountFrames" } ],
                      "transitions": [ { "to": "Run", "conditions": [ { "parameter": "run", "greater": 0.5 } ] },
                                       { "to": "Strike", "conditions": [ { "parameter": "attack" } ] } ] },
            "Run": { "clip": "run", "behaviours": [ { "type": "CountFrames" } ],
                     "transitions": [ { "to": "Idle", "conditions": [ { "parameter": "run", "less": 0.5 } ] } ] },
            "Strike": { "clip": "strike", "transitions": [ { "to": "Idle", "exitTime": 1 } ] }
          }
        }
        """;

    private readonly List<Animator> _animators = new();
    private string _root = "";
    private Runtime _runtime = null!;
    /// <summary>
    /// Counts on from the warm-up, so measuring starts at frame 601, phase 61 of the 180-frame
    /// cycle.
    /// </summary>
    private int _frame;

    [Params(100)]
    public int Objects { get; set; }

    [GlobalSetup(Target = nameof(FrameWithAnimation))]
    public void SetupAnimated() => Setup(animate: true);

    [GlobalSetup(Target = nameof(FrameWithAnimatorsOff))]
    public void SetupStill() => Setup(animate: false);

    private void Setup(bool animate)
    {
        _root = Path.Combine(Path.GetTempPath(), "ember-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_root, "sprites"));
        Directory.CreateDirectory(Path.Combine(_root, "animations"));
        // At 16 by 16 a cell, 128 by 16 gives eight cells, covering the indices 0 to 7 that the
        // clips use.
        File.WriteAllBytes(Path.Combine(_root, "sprites/bench.png"), PngHeader(128, 16));
        File.WriteAllText(Path.Combine(_root, "sprites/bench.png.json"), """{ "cell": [16, 16] }""");
        File.WriteAllText(Path.Combine(_root, "animations/bench.json"), Controller);
        _runtime = new Runtime(new RuntimeOptions { ContentRoot = _root, ComponentAssemblies = [typeof(AnimationBenchmarks).Assembly] });
        var controller = _runtime.Assets.Get<AnimatorController>("animations/bench.json");
        for (var i = 0; i < Objects; i++)
        {
            var go = _runtime.CreateObject("Animated" + i);
            // Starts inactive, so the strike clip's track is what switches it on.
            _runtime.CreateObject("HitBox", go.Transform).SetActive(false);
            go.AddComponent<SpriteRenderer>();
            go.AddComponent<Footsteps>();
            var animator = go.AddComponent<Animator>();
            animator.controller = controller;
            animator.Enabled = animate;
            _animators.Add(animator);
        }
        // Warm up: every state entered, every event receiver and track target looked up once.
        for (var i = 0; i < 600; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public void FrameWithAnimatorsOff() => Frame();

    [Benchmark]
    public void FrameWithAnimation() => Frame();

    private void Frame()
    {
        // Every object runs for a second, stands for a second, and strikes every third second.
        _frame++;
        // Phases 0 to 59 run and the rest stand; 180 frames at 1/60 s make a three-second cycle.
        var phase = _frame % 180;
        for (var i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            // With animators off this skips the parameter calls too, so their cost counts towards
            // the animated case.
            if (!a.Enabled) continue;
            a.SetFloat("run", phase < 60 ? 1f : 0f);
            // Equality sets the trigger once a cycle, a second after run fell to 0, when the
            // object is back in Idle, the state that has the Strike transition.
            if (phase == 120) a.SetTrigger("attack");
        }
        _runtime.RunFrame(1f / 60);
    }

    /// <summary>
    /// Builds only the first 24 bytes of a PNG: signature, IHDR length and name, then big-endian
    /// width at 16 and height at 20. There is no pixel data, so it serves only a reader that wants
    /// the size.
    /// </summary>
    private static byte[] PngHeader(int width, int height)
    {
        var header = new byte[24];
        byte[] start = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R'];
        start.CopyTo(header, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(20), height);
        return header;
    }
}
