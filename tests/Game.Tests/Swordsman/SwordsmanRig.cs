/*
 * Everything the swordsman tests need is held in one object: a world made from in-memory files,
 * the arena's components looked up once, and short helpers for input and time. The constructor
 * loads the arena through Load, which fills the properties and runs two frames. A test then sets
 * keys or places the hero, steps, and reads the result; input has no effect until a step runs.
 * Disposing the rig disposes the world.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Input;
using Engine.Physics;
using Game.Swordsman;

namespace Game.Tests.Swordsman;

/// <summary>
/// A small arena as a scene file: a floor tagged "Ground" (top at y = 0), a one-way platform tagged
/// "Block" (top at y = 2) over x from 2 to 6, a dummy at x = -3, and the swordsman with its sensor,
/// model and three slashes, followed by a camera. A second scene "other" has only its own camera.
/// Frames run at 50 per second, one physics step each.
/// </summary>
internal sealed class SwordsmanRig : IDisposable
{
    /// <summary>
    /// The frame counts in the tests rest on this length: 0.3 s is 15 frames, and a run at 6 units
    /// a second covers 0.12 per frame.
    /// </summary>
    public const float Frame = 1f / 50f;

    /// <summary>
    /// The capsule's offset is half its height, so the hero's position is at its feet: y = 0 on the
    /// floor, y = 2 on the block. Names matter here, since the slashes are given as paths such as
    /// "Swordsman/Alt" and Load looks up the hero, dummy, model and sensor by name. The attack
    /// filter accepts only the Enemy layer and must include triggers, because the dummy's box is
    /// one.
    /// </summary>
    private const string Arena = """
        { "objects": [
            { "name": "Camera", "tag": "MainCamera", "position": [0, 1, -100], "components": [
                { "type": "Camera" }, { "type": "CameraController", "Target": "Swordsman" } ] },
            { "name": "Floor", "tag": "Ground", "layer": "Ground", "position": [0, -0.5, 0], "components": [
                { "type": "BoxCollider2D", "size": [40, 1] } ] },
            { "name": "Block", "tag": "Block", "layer": "Platform", "position": [4, 1.9, 0], "components": [
                { "type": "BoxCollider2D", "size": [4, 0.2] }, { "type": "PlatformEffector2D" } ] },
            { "name": "Dummy", "layer": "Enemy", "position": [-3, 0, 0], "components": [
                { "type": "BoxCollider2D", "isTrigger": true, "size": [0.6, 1.9], "offset": [0, 0.95] }, { "type": "TrainingDummy" } ] },
            { "name": "Swordsman", "layer": "Player", "components": [
                { "type": "Rigidbody2D", "gravityScale": 4, "freezeRotation": true },
                { "type": "CapsuleCollider2D", "size": [0.7, 1.8], "offset": [0, 0.9], "friction": 0 },
                { "type": "Swordman" } ],
              "children": [
                { "name": "model", "components": [
                    { "type": "Animator", "controller": "animations/swordsman.json" },
                    { "type": "CharacterAttack", "altSlash": "Swordsman/Alt", "downSlash": "Swordsman/Down", "upSlash": "Swordsman/Up",
                      "enemyContactFilter": { "useLayerMask": true, "layerMask": ["Enemy"], "useTriggers": true } } ] },
                { "name": "Sensor", "components": [ { "type": "BoxCollider2D", "isTrigger": true, "size": [0.5, 0.2] }, { "type": "GroundSensor" } ] },
                { "name": "Alt", "components": [ { "type": "BoxCollider2D", "isTrigger": true, "size": [1.2, 1.3], "offset": [-0.85, 1.05] } ] },
                { "name": "Up", "components": [ { "type": "BoxCollider2D", "isTrigger": true, "size": [2, 1], "offset": [0, 1.9] } ] },
                { "name": "Down", "components": [ { "type": "BoxCollider2D", "isTrigger": true, "size": [1.8, 1.1] } ] } ] } ] }
        """;

    /// <summary>
    /// Strike is called by name halfway through the attack, frame 5 of 10, on the object that holds
    /// the Animator, which is where CharacterAttack sits. Only Attack returns to Idle by itself,
    /// once its clip has played through; the other states last until code changes them.
    /// </summary>
    private const string Controller = """
        { "defaultState": "Idle",
          "clips": { "attack": { "length": 0.2, "events": [ { "time": 0.1, "call": "Strike" } ] } },
          "states": { "Idle": {}, "Run": {}, "Jump": {}, "Sit": {}, "Die": {},
                      "Attack": { "clip": "attack", "transitions": [ { "to": "Idle", "exitTime": 1 } ] } } }
        """;

    private readonly GameWorld _world;

    public SwordsmanRig()
    {
        _world = new GameWorld(new Dictionary<string, string>
        {
            ["layers.json"] = """{ "layers": ["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI", "", "", "Player", "Ground", "Wall", "Enemy", "", "", "Platform"] }""",
            ["build.json"] = """{ "scenes": ["scenes/arena.json", "scenes/other.json"] }""",
            ["scenes/arena.json"] = Arena,
            ["scenes/other.json"] = """{ "objects": [ { "name": "OtherCamera", "tag": "MainCamera", "components": [ { "type": "Camera" } ] } ] }""",
            ["animations/swordsman.json"] = Controller,
        });
        Load("arena");
    }

    public Runtime Runtime => _world.Runtime;
    /// <summary>
    /// Set by Load for the arena, and so filled once the constructor is done. Loading another scene
    /// does not refresh them: they go on referring to the arena's objects.
    /// </summary>
    public Swordman Hero { get; private set; } = null!;
    public Rigidbody2D Body { get; private set; } = null!;
    public CapsuleCollider2D Capsule { get; private set; } = null!;
    public BoxCollider2D Sensor { get; private set; } = null!;
    public Animator Model { get; private set; } = null!;
    public CharacterAttack Attack { get; private set; } = null!;
    public TrainingDummy Dummy { get; private set; } = null!;

    public Vector3 Position => Hero.Transform.Position;
    public string State => Model.CurrentState;

    /// <summary>Loads a scene at once and, for the arena, finds its pieces and runs two frames.</summary>
    public void Load(string scene)
    {
        Assert.True(Runtime.Scenes.LoadNow(scene), Runtime.Scenes.LastError);
        // The other scene has no swordsman, so the lookups below would find nothing and fail.
        if (scene != "arena") return;
        var go = Runtime.Find("Swordsman")!;
        Hero = go.GetComponent<Swordman>()!;
        Body = go.GetComponent<Rigidbody2D>()!;
        Capsule = go.GetComponent<CapsuleCollider2D>()!;
        Sensor = go.Transform.Find("Sensor")!.GameObject.GetComponent<BoxCollider2D>()!;
        Model = go.Transform.Find("model")!.GameObject.GetComponent<Animator>()!;
        Attack = Model.GetComponent<CharacterAttack>()!;
        Dummy = Runtime.Find("Dummy")!.GetComponent<TrainingDummy>()!;
        // Two frames let the new components run before a test reads or moves them.
        Step(2);
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.RunFrame(Frame);
    }

    /// <summary>Frames until the sensor holds the swordsman on ground and it has stopped falling.</summary>
    public void Settle()
    {
        // These frames run before the condition is looked at, so a grounded flag left over from
        // before a jump or a move is not mistaken for a landing.
        Step(3);
        // Gives up after 300 frames, six seconds of game time. The assertion afterwards checks
        // only the grounded flag, so a body that is grounded but still moving passes without
        // complaint.
        for (var i = 0; i < 300 && !(Hero.isGrounded && MathF.Abs(Body.Velocity.Y) < 0.01f && !Hero.OnceJumpRayCheck); i++) Step();
        Step();
        Assert.True(Hero.isGrounded, "the swordsman settled on ground");
    }

    /// <summary>
    /// The point is where the hero starts to fall, not where it ends: Put(4, 3) comes to rest on
    /// the block at y = 2. Clearing the velocity keeps an earlier jump or fall from carrying over.
    /// </summary>
    public void Put(float x, float y)
    {
        Hero.Transform.Position = new Vector3(x, y, 0f);
        Body.Velocity = Vector2.Zero;
        Settle();
    }

    /// <summary>
    /// The key keeps this state until the next call, through any number of steps.
    /// </summary>
    public void Key(Key key, bool down) => Runtime.Input.SetKey(key, down);

    /// <summary>Presses and releases a key over two frames.</summary>
    public void Tap(Key key)
    {
        Key(key, true);
        Step();
        Key(key, false);
        Step();
    }

    /// <summary>
    /// Button 0 is the attack; holding it past the clip's end may start another.
    /// </summary>
    public void Mouse(bool down) => Runtime.Input.SetMouseButton(0, down);

    /// <summary>
    /// Matches the whole text over the recent log, so a line written earlier in the same test
    /// counts as well.
    /// </summary>
    public bool Logged(string text) => Runtime.Log.Recent.Any(l => l.Text == text);

    public void Dispose() => _world.Dispose();
}
