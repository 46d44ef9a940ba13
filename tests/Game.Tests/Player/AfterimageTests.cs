/*
 * Follows afterimages from the pool to the screen and back: a dashing player takes one each frame,
 * each fades and returns to the queue a second of game time after it was taken. PlayerRig supplies
 * a player with a pool, while PoolWithoutPlayer builds a pool alone in a GameWorld. The pool's
 * children are all afterimages it has made; the active ones are on show and Queued counts those
 * waiting. Fading goes by frames and returning by game time, which the test with time stopped
 * pulls apart.
 */
using Engine;
using Engine.Rendering;
using Game.Player;

namespace Game.Tests.Player;

/// <summary>The afterimage pool and its afterimages: growth, reuse, return time and fade.</summary>
public sealed class AfterimageTests
{
    /// <summary>
    /// Counts active and waiting afterimages alike, so it rises only when the pool grows.
    /// </summary>
    private static int PoolObjects(PlayerRig rig) => rig.Pool!.Transform.ChildCount;

    private static int ActiveAfterimages(PlayerRig rig) =>
        rig.Pool!.Transform.Children.Count(c => c.GameObject.ActiveSelf);

    /// <summary>
    /// The dash time is set just under 0.4 seconds: 0.39 / 0.02 is 19.5, so the dash ends in the
    /// twentieth frame without hanging on rounding at an exact multiple.
    /// </summary>
    private static PlayerRig DashRig()
    {
        var rig = new PlayerRig();
        // 20 frames of dash at 50 frames per second.
        rig.Player.dashTime = 0.39f;
        rig.Settle();
        return rig;
    }

    [Fact]
    public void A_dash_of_twenty_frames_grows_a_pool_of_ten_once_and_a_later_dash_reuses_them()
    {
        using var rig = DashRig();
        Assert.Equal(10, PoolObjects(rig));
        Assert.Equal(10, rig.Pool!.Queued);

        rig.Player.Dash();
        var frames = 0;
        while (rig.Player.isDashing) { rig.Step(); frames++; }

        Assert.Equal(20, frames);
        // The first ten afterimages empty the queue, and the eleventh makes the pool grow by
        // another ten. The remaining frames use those up, which leaves 20 active and none queued.
        Assert.Equal(20, PoolObjects(rig));
        Assert.Equal(20, ActiveAfterimages(rig));
        Assert.Equal(0, rig.Pool.Queued);

        // 60 frames are 1.2 seconds, longer than the one second an afterimage lives, so the last
        // one is back as well.
        rig.Step(60);
        Assert.Equal(0, ActiveAfterimages(rig));
        Assert.Equal(20, rig.Pool.Queued);
        // Mana is filled up so that the second dash cannot fail for want of it; a dash that never
        // started would leave the pool at 20 and prove nothing.
        rig.Player.blue = 10f;
        rig.Player.Dash();
        while (rig.Player.isDashing) rig.Step();
        Assert.Equal(20, PoolObjects(rig));
    }

    [Fact]
    public void An_afterimage_takes_the_players_place_fades_and_returns_at_the_first_frame_a_second_later()
    {
        using var rig = DashRig();
        rig.Player.Dash();
        rig.Step();
        // After one frame of dashing exactly one afterimage may be active; Single fails on none or
        // on two.
        var shadow = rig.Pool!.Transform.Children.Select(c => c.GameObject).Single(g => g.ActiveSelf);
        var taken = shadow.GetComponent<Shadow>()!.ActiveStart;
        Assert.Equal(rig.Runtime.Time.GameTime, taken);
        Assert.Equal(rig.Player.Transform.LocalScale, shadow.Transform.LocalScale);
        var place = shadow.Transform.Position;
        var sprite = shadow.GetComponent<SpriteRenderer>()!;
        // It fades from its first frame step, the frame after it was taken.
        Assert.Equal(1f, sprite.color.A);

        rig.Step(10);
        // Each frame multiplies the alpha by 0.9, so ten frames leave about 0.349 of it.
        Assert.Equal(MathF.Pow(0.9f, 10), sprite.color.A, 3);
        Assert.Equal(place, shadow.Transform.Position);

        while (shadow.ActiveSelf)
        {
            // While the afterimage is still shown, its second must not be over; the check after
            // the loop covers the other side, so it returns neither early nor a frame late.
            Assert.True(rig.Runtime.Time.GameTime < taken + 1f);
            rig.Step();
        }
        Assert.True(rig.Runtime.Time.GameTime >= taken + 1f);
        // The colour is full again once it has returned, so the next use does not begin faded.
        Assert.Equal(Color.White, sprite.color);
    }

    /// <summary>
    /// The fields are set after AddComponent but before the first frame, in which the pool fills
    /// itself with shadowCount copies of the template.
    /// </summary>
    private static ShadowPool PoolWithoutPlayer(GameWorld world)
    {
        var pool = world.Runtime.CreateObject("Shadows").AddComponent<ShadowPool>();
        pool.shadowCount = 5;
        pool.shadowPrefab = Template.FromCode("Shadow", static go =>
        {
            go.AddComponent<SpriteRenderer>();
            go.AddComponent<Shadow>();
        });
        world.Step(2);
        return pool;
    }

    [Fact]
    public void A_pool_in_a_scene_without_a_player_fills_and_says_so_once()
    {
        using var world = new GameWorld();
        var rt = world.Runtime;
        var pool = PoolWithoutPlayer(world);
        var taken = pool.GetFrompool();
        world.Step(80);

        // All five are queued, including the one taken above: it comes back after its second even
        // with no player to copy.
        Assert.Equal(5, pool.Queued);
        Assert.NotNull(taken);
        Assert.False(taken!.ActiveSelf);
        var lines = rt.Log.Recent.Where(l => l.Level != Engine.Diagnostics.LogLevel.Info).Select(l => l.Text).ToList();
        // Five afterimages share the missing player, yet the whole list of warnings and errors
        // must be this one line.
        Assert.Equal(["Shadows/Shadow: Shadow found no object tagged \"Player\"; afterimages stay where the pool is"], lines);
    }

    [Fact]
    public void A_finished_game_that_said_it_has_no_player_is_not_kept_alive_by_saying_so()
    {
        var finished = PlayWithoutPlayer();
        // The next run takes the pool's place, as a new game does, and makes no afterimage.
        using var next = new GameWorld();
        next.Runtime.CreateObject("Shadows").AddComponent<ShadowPool>();
        next.Step(2);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Objects with finalizers outlive the collection that finds them unreachable, so a second
        // one runs after the finalizers are done.
        GC.Collect();
        Assert.False(finished.IsAlive);
    }

    /// <summary>
    /// Inlining is forbidden so that the world and the pool stay locals of a method that has
    /// returned; inside the caller they could count as live during the collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference PlayWithoutPlayer()
    {
        using var world = new GameWorld();
        PoolWithoutPlayer(world).GetFrompool();
        world.Step(2);
        Assert.Contains(world.Runtime.Log.Recent, l => l.Text.Contains("found no object tagged"));
        // A weak reference does not keep the scene alive, so IsAlive later tells whether something
        // else still holds it.
        return new WeakReference(world.Runtime.Scenes.ActiveScene);
    }

    [Fact]
    public void With_time_stopped_afterimages_keep_fading_never_return_and_no_new_ones_are_taken()
    {
        using var rig = DashRig();
        rig.Player.Dash();
        rig.Step(3);
        var shadow = rig.Pool!.Transform.Children.Select(c => c.GameObject).First(g => g.ActiveSelf);
        var sprite = shadow.GetComponent<SpriteRenderer>()!;
        var left = rig.Player.Traced<float>("dashTimeLeft");

        // Game time stands still from here while frames go on, which separates what counts frames
        // from what counts seconds.
        rig.Runtime.Time.TimeScale = 0f;
        var alpha = sprite.color.A;
        rig.Step(200);

        Assert.True(shadow.ActiveSelf);
        // The fade goes on per frame: 0.9 to the power of 200 is below a billionth, far under the
        // hundredth allowed here.
        Assert.True(sprite.color.A < alpha * 0.01f);
        // Three frames of dash made three afterimages, and none has been added or returned since,
        // as both wait for game time to move. The dash stands still too, with its remaining time
        // unchanged.
        Assert.Equal(3, ActiveAfterimages(rig));
        Assert.Equal(10, PoolObjects(rig));
        Assert.Equal(left, rig.Player.Traced<float>("dashTimeLeft"));
        Assert.True(rig.Player.isDashing);
    }
}
