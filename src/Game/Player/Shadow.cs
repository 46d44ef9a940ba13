using Engine;
using Engine.Rendering;

namespace Game.Player;

/// <summary>
/// One afterimage: on activation it takes the player's place, then fades by a fixed factor each frame
/// and goes back to <see cref="ShadowPool"/> after <c>activeTime</c> seconds of game time.
/// </summary>
public sealed class Shadow : Component, IReusable
{
    private Transform? player;
    private SpriteRenderer? thisSprite;
    private float activeTime;
    private float activeStart;
    private float alpha;
    private float fadeTime;

#pragma warning disable CS0169, CS0414 // kept with the component's state, not read
    private SpriteRenderer? playerSprite;
    private Color color;
    private float alphaStart;
#pragma warning restore CS0169, CS0414

    public Shadow() => ((IReusable)this).Reuse();

    void IReusable.Reuse()
    {
        player = null;
        thisSprite = null;
        playerSprite = null;
        color = default;
        activeTime = 1f;
        activeStart = 0f;
        alpha = 1f;
        alphaStart = 1f;
        fadeTime = 0.9f;
    }

    internal float Alpha => alpha;
    internal float ActiveStart => activeStart;

    private static readonly ReportedScene _noPlayerReported = new();

    protected override void OnActivate()
    {
        thisSprite = GetComponent<SpriteRenderer>();
        alpha = 1f;
        activeStart = Time.GameTime;
        player = Runtime.FindWithTag("Player")?.Transform;
        if (player is null)
        {
            // A pool placed in a scene without the player: it still fills and lends, once said.
            if (_noPlayerReported.FirstIn(Runtime.Scenes.ActiveScene))
                Log.Warning($"{GameObject.Path}: Shadow found no object tagged \"Player\"; afterimages stay where the pool is");
            return;
        }
        Transform.Position = player.Position;
        Transform.Rotation = player.Rotation;
        Transform.LocalScale = player.LocalScale;
    }

    protected override void OnFrame()
    {
        alpha *= fadeTime;
        thisSprite!.color = new Color(1f, 1f, 1f, alpha);
        if (Time.GameTime >= activeStart + activeTime)
        {
            thisSprite.color = Color.White;
            ShadowPool.instance!.ReturnPool(GameObject);
        }
    }
}
