using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Diagnostics;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Game.Player;

/// <summary>
/// The player character: its vitals, cool-downs, the flags that gate its actions, its links to the
/// interface, and its motion (run, multi-jump, wall slide, dash with afterimages). It reads no keys:
/// the stick announces a direction to <see cref="MoveDir"/> and on-screen buttons call the commands.
/// One player lives through every scene load; a later one removes its own object.
/// </summary>
public sealed partial class PlayerMovement : Component
{
    /// <summary>Mana one dash costs; like a throw of fire, it may leave mana below zero.</summary>
    private const float DashCost = 2f;

    public Rigidbody2D? player;
    public float speed;
    public float wallSpeed;
    public float radius;
    public float wallRadius;
    public Animator? myAnim;
    public LayerMask ground;
    public LayerMask wall;
    public bool isGround;
    public bool isWall;
    public bool isDashing;
    public bool isJumping;
    public float jumpTime;
#pragma warning disable CS0169 // kept with the character's state, not read
    private float jumpTimeCounter;
#pragma warning restore CS0169
    public float attackTime;
    [TraceState] private float attackTimeCounter;
    public float shootTime;
    [TraceState] private float shootTimeCurrent;
    public float blueTime;
    [TraceState] private float blueTimeCurrent = 4f;
    public int jumpNum;
    public int extraJumps;
    public int jumpForce;
    public int dashForce;
    public Transform? jumpjianCha;
    public Transform? wallJianCha;
    public Transform? shoot;
    public float dashTime;
    public float dashSpeed;
    [TraceState] private float dashTimeLeft;
    [TraceState] private float lastDash = -10f;
    public float dashCoolDown;
    public float move;
    public float vertical;
    public Image? dashCd;
    public Image? shootCd;
    public Image? blueCd;
    /// <summary>The sword's hit box, for the level data's record; the hit box acts on its own.</summary>
    public PlayerSabrecut? playerSabrecut;
    public float maxHealth;
    /// <summary>Current health; the first frame sets it to <see cref="maxHealth"/>.</summary>
    public float health;
    public float maxBlue;
    /// <summary>Current mana; the first frame sets it to <see cref="maxBlue"/>. A dash or a throw of fire may leave it below 0.</summary>
    public float blue;
    private GameObject? eye;
    public float hitPause;
    public float cameraShake;
    public float shakeTime;
    public static PlayerMovement? instance;
    public Template? shootPerpect;
    [TraceState] private float isLeft = 1f;
    public Slider? slider;
    public Slider? blueSlider;
    public Text? heartText;
    public Text? blueText;
    private GameObject? diePanel;
    private GameObject? packSackPanel;
    private GameObject? y;
    private GameObject? h;
    // The level interface's pause menu, when it has one.
    private GameObject? pauseMenu;
    public SpriteRenderer? sp;
    public bool canShoot;
    public bool canEyes;
    public float canMoveTime;
    private PlayerAudio? playerAudio;
    public bool canMove = true;
    public bool isMoving;
    public Vector2 touchMoveDir;
    [TraceState] private bool canAction;
    [TraceState] private bool canAttack;
    [TraceState] private bool canFire;

    // The read-outs are rebuilt only when their numbers change, so steady play makes no strings.
    private float _shownHealth = float.NaN, _shownMaxHealth = float.NaN, _shownBlue = float.NaN, _shownMaxBlue = float.NaN;
    private bool _warnedNoPool;

    protected override void OnCreate()
    {
        Instances.Claim(ref instance, this);
        Runtime.KeepAcrossSceneLoads(GameObject);
        _moveDir = MoveDir;
        MakeReadouts(maxHealth);
        MakeReadouts(maxBlue);
    }

    // The steering handler, made at load so the first frame's subscription makes nothing.
    private Action<Vector2>? _moveDir;

    protected override void OnFirstFrame()
    {
        GameTouch.Instance!.dirAction += _moveDir;
        playerAudio = GetComponent<PlayerAudio>();
        health = maxHealth;
        blue = maxBlue;
        player = GetComponent<Rigidbody2D>();
        eye = Runtime.Find("Equipment")!.Transform.Find("Mask")!.GameObject;
        var translate = Runtime.Find("translate")!.Transform;
        diePanel = translate.Find("DiePanel")!.GameObject;
        packSackPanel = translate.Find("PackSack")!.GameObject;
        y = translate.Find("y")!.GameObject;
        h = translate.Find("h")!.GameObject;
        pauseMenu = translate.Find("PauseMenu")?.GameObject;
    }

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        var panelOpen = PanelOpen;
        if (panelOpen) StopFootsteps();

        ShowVitals();
        canAction = !panelOpen;

        if (shootTimeCurrent <= 0f) canFire = true;
        else
        {
            canFire = false;
            shootTimeCurrent -= dt;
        }

        if (blue != maxBlue)
        {
            if (blueTimeCurrent < 0f)
            {
                blue = ClampMana(blue + 1f);
                blueTimeCurrent = blueTime;
                // The tick indicator starts over with each point, so it shows the time to the next one.
                blueCd!.FillAmount = 1f;
            }
            else
            {
                blueTimeCurrent -= dt;
            }
        }

        Drain(dashCd!, dt, dashCoolDown);
        Drain(shootCd!, dt, shootTime);
        Drain(blueCd!, dt, blueTime);

        if (!canAction) return;

        DashSpeed();

        if (attackTimeCounter < 0f) canAttack = true;
        else
        {
            canAttack = false;
            attackTimeCounter -= dt;
        }
    }

    /// <summary>Shows or hides the backpack panel.</summary>
    public void ShowPac() => packSackPanel!.SetActive(!packSackPanel.ActiveSelf);

    public void MoveDir(Vector2 dir) => touchMoveDir = dir;

    protected override void OnPhysicsStep()
    {
        if (!PanelOpen && canMove) Move();
        isGround = Probe(jumpjianCha!, radius, ground);
        isWall = Probe(wallJianCha!, wallRadius, wall);
        if (isWall)
        {
            var v = player!.Velocity;
            player.Velocity = new Vector2(v.X, MathF.Max(v.Y, -wallSpeed));
        }
    }

    /// <summary>Runs by the stick's last direction; called from the physics step only.</summary>
    public void Move()
    {
        if (isDashing) return;
        move = touchMoveDir.X;
        vertical = touchMoveDir.Y;
        myAnim!.SetFloat("run", MathF.Abs(move));
        // A direct move hands the body to its transform for that step; with no move there is nothing to hand over.
        if (move != 0f) Transform.Translate(new Vector3(move * speed * Time.DeltaTime, 0f, 0f), inWorldSpace: true);

        // A hit's sound takes the source from the footstep loop while the run goes on; the loop comes back once it is over.
        if (move != 0f && (!isMoving || !playerAudio!.Sounding) && isGround && !Rising)
        {
            isMoving = true;
            playerAudio!.Move(true);
        }
        if (move == 0f && isMoving)
        {
            isMoving = false;
            playerAudio!.Move(false);
        }

        if (move != 0f) isLeft = -move;
        if (move > 0f) Face(Facing.Right);
        else if (move < 0f) Face(Quaternion.Identity);
    }

    /// <summary>Turns only when the facing changes: a rewrite of the same turn would still count as a move of the transform.</summary>
    private void Face(Quaternion facing)
    {
        if (MathF.Abs(Quaternion.Dot(Transform.LocalRotation, facing)) < 0.9999f) Transform.LocalRotation = facing;
    }

    public void Jump()
    {
        if (!canAction) return;
        isGround = Probe(jumpjianCha!, radius, ground);
        int count;
        if (isGround || isWall)
        {
            extraJumps = jumpNum;
            count = jumpNum;
        }
        else
        {
            count = extraJumps;
        }
        if (count <= 0) return;
        extraJumps = count - 1;
        myAnim!.Play("Jump");
        StopFootsteps();
        playerAudio!.SoundPlay(PlayerAudio.SoundType.jump);
        player!.Velocity = new Vector2(0f, jumpForce);
    }

    public void Dash()
    {
        if (!(blue > 0f)) return;
        if (!(Time.GameTime > lastDash + dashCoolDown)) return;
        playerAudio!.SoundPlay(PlayerAudio.SoundType.dash);
        isDashing = true;
        dashTimeLeft = dashTime;
        lastDash = Time.GameTime;
        _warnedNoPool = false;
        dashCd!.FillAmount = 1f;
        SpendMana(DashCost);
    }

    /// <summary>The dash's motion, one frame of it: an afterimage, the dash velocity, and the end push.</summary>
    private void DashSpeed()
    {
        if (!isDashing) return;
        var dt = Time.DeltaTime;
        if (dashTimeLeft > 0f)
        {
            // A frame that takes no time (a pause) takes no afterimage, or a frozen dash would grow the pool without end.
            if (dt > 0f) TakeAfterimage();
            var v = player!.Velocity;
            player.Velocity = new Vector2(-Transform.Right.X * dashSpeed, v.Y);
            dashTimeLeft -= dt;
        }
        if (dashTimeLeft <= 0f)
        {
            StopFootsteps();
            isDashing = false;
            player!.Velocity = new Vector2(-Transform.LocalScale.X * dashSpeed * dt, dashForce);
        }
    }

    private void TakeAfterimage()
    {
        if (Instances.Holds(ShadowPool.instance, Runtime) && ShadowPool.instance!.GetFrompool() is not null) return;
        // The dash still runs its time without afterimages, so the stick is not left dead behind it.
        if (_warnedNoPool) return;
        _warnedNoPool = true;
        Log.Warning($"{GameObject.Path}: no afterimage pool (ShadowPool with a template and a count above 0) in this level; the dash leaves no afterimages");
    }

    /// <summary>Sets the velocity to the push of a hit, in world axes whatever the facing.</summary>
    public void HandleCollision(Vector2 dir, float force) => player!.Velocity = new Vector2(dir.X * force, dir.Y * force);

    /// <summary>
    /// Silences the footstep loop and forgets that it ran, so it starts again the next time the
    /// character runs on ground (after a jump, a dash or a closed panel).
    /// </summary>
    private void StopFootsteps()
    {
        isMoving = false;
        playerAudio!.Move(false);
    }

    /// <summary>
    /// The backpack, one of the panels "y" and "h", the pause menu or the typed conversation is shown:
    /// the character neither acts nor runs (keys still press the buttons beneath).
    /// </summary>
    private bool PanelOpen => packSackPanel!.ActiveSelf || y!.ActiveSelf || h!.ActiveSelf || (pauseMenu is { } menu && menu.ActiveSelf)
        || Dialogue.DialogueManager.IsOpen(Runtime);

    /// <summary>Still going up from a jump or a dash end: the ground probe may touch for a few steps, but that is not running on ground.</summary>
    private bool Rising => player is not null && player.Velocity.Y > RisingSpeed;

    private const float RisingSpeed = 0.1f;

    private bool Probe(Transform point, float probeRadius, LayerMask mask)
    {
        var p = point.Position;
        return Runtime.Physics.OverlapCircle(new Vector2(p.X, p.Y), probeRadius, mask) is not null;
    }

    private float ClampMana(float value)
    {
        if (value < 0f) return 0f;
        return value > maxBlue ? maxBlue : value;
    }

    /// <summary>Drains a cool-down indicator over <paramref name="seconds"/>; with no drain time it simply shows 0.</summary>
    private static void Drain(Image indicator, float dt, float seconds) =>
        indicator.FillAmount = seconds > 0f ? indicator.FillAmount - dt / seconds : 0f;

    private void ShowVitals()
    {
        if (health != _shownHealth || maxHealth != _shownMaxHealth)
        {
            _shownHealth = health;
            _shownMaxHealth = maxHealth;
            // A last hit can take more than is left; the read-out stops at 0 rather than showing "-1/10".
            heartText!.text = Readout(MathF.Max(health, 0f), maxHealth);
        }
        slider!.Value = health / maxHealth;
        if (blue != _shownBlue || maxBlue != _shownMaxBlue)
        {
            _shownBlue = blue;
            _shownMaxBlue = maxBlue;
            blueText!.text = Readout(blue, maxBlue);
        }
        blueSlider!.Value = blue / maxBlue;
    }

    // A fight goes up and down the same few numbers: each "value/max" text is made once, in a table sized
    // for all it keeps, so a new number does not grow it.
    private const int MaxReadouts = 256;
    private readonly Dictionary<(float, float), string> _readouts = new(MaxReadouts);

    // The whole numbers up to a small maximum are the ones a fight shows: made at load, the first of them
    // shown makes nothing.
    private void MakeReadouts(float max)
    {
        if (max > MaxReadouts / 4) return;
        for (var v = 0f; v <= max; v++) Readout(v, max);
    }

    private string Readout(float value, float max)
    {
        if (_readouts.TryGetValue((value, max), out var text)) return text;
        text = string.Create(CultureInfo.InvariantCulture, $"{value}/{max}");
        if (_readouts.Count < MaxReadouts) _readouts[(value, max)] = text;
        return text;
    }
}
