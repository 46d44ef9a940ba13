/*
 * The swordsman's slashes are tested at three depths: Play alone, which fills a list with the
 * colliders under a slash; Strike, which turns them into damage; and the whole route from mouse
 * button through the attack clip's event to Strike. The dummy's hit and damage counters show the
 * result.
 */
using Engine.Input;
using Engine.Physics;
using Game.Swordsman;

namespace Game.Tests.Swordsman;

/// <summary>The three slashes: what each finds, and the strike of the attack clip that damages it.</summary>
public sealed class CharacterAttackTests
{
    [Fact]
    public void Play_finds_what_the_chosen_slash_overlaps_and_a_value_outside_the_three_leaves_the_list_untouched()
    {
        using var rig = new SwordsmanRig();
        rig.Put(-2.2f, 0.5f);
        // Scale 1 faces left, where the dummy is. The Alt box then spans x from -3.65 to -2.45 and
        // covers the dummy at -3.3 to -2.7.
        rig.Hero.Transform.LocalScale = System.Numerics.Vector3.One;
        rig.Step();
        var dummy = rig.Dummy.GetComponent<Collider>()!;

        var found = new List<Collider>();
        rig.Attack.Play(CharacterAttack.AttackType.AltSlash, found);
        Assert.Equal([dummy], found);
        Assert.True(rig.Logged("kkk"));

        // The capsule serves as a marker: it would vanish if the list were cleared, and an added
        // collider would show beside it.
        var kept = new List<Collider> { rig.Capsule };
        rig.Attack.Play((CharacterAttack.AttackType)3, kept);
        Assert.Equal([rig.Capsule], kept);
        rig.Attack.Play((CharacterAttack.AttackType)(-1), kept);
        Assert.Equal([rig.Capsule], kept);
    }

    [Theory]
    [InlineData(false, false, CharacterAttack.AttackType.AltSlash)]
    [InlineData(true, false, CharacterAttack.AttackType.UpSlash)]
    [InlineData(false, true, CharacterAttack.AttackType.DownSlash)]
    public void The_attack_clip_strikes_with_the_slash_that_fits_and_damages_the_dummy(bool w, bool inAir, CharacterAttack.AttackType expected)
    {
        using var rig = new SwordsmanRig();
        rig.Put(-2.2f, 0.5f);
        rig.Hero.Transform.LocalScale = System.Numerics.Vector3.One;
        if (inAir)
        {
            // Just above the dummy's head, held there.
            rig.Body.gravityScale = 0f;
            // The Down box reaches 0.55 below the hero, to y = 1.75, and so overlaps the dummy's
            // top at 1.9 while the body hangs clear of the ground.
            rig.Hero.Transform.Position = new System.Numerics.Vector3(-3f, 2.3f, 0f);
            rig.Step(2);
            Assert.False(rig.Hero.isGrounded);
        }
        rig.Key(Key.W, w);
        rig.Mouse(true);
        // The clip strikes at 0.1 s and ends at 0.2 s, frames 5 and 10, so twelve frames cover a
        // full attack. With the button still held another may begin, hence at least one hit and
        // not exactly one.
        rig.Step(12);
        rig.Mouse(false);
        rig.Step(12);

        Assert.Equal(expected, rig.Attack.LastSlash);
        Assert.True(rig.Dummy.Hits >= 1, $"the {expected} hit the dummy");
        Assert.Equal(rig.Dummy.Hits, rig.Dummy.DamageTaken);
    }

    [Fact]
    public void A_target_with_two_colliders_under_the_arc_is_struck_once()
    {
        using var rig = new SwordsmanRig();
        var second = rig.Dummy.GameObject.AddComponent<BoxCollider2D>();
        second.isTrigger = true;
        second.size = new System.Numerics.Vector2(0.6f, 0.8f);
        // This box spans y from 0.8 to 1.6, inside the Alt slash's 0.4 to 1.7, so Play lists both
        // colliders and Strike has to reduce them to one target.
        second.offset = new System.Numerics.Vector2(0f, 1.2f);
        rig.Put(-2.2f, 0.5f);
        rig.Hero.Transform.LocalScale = System.Numerics.Vector3.One;
        rig.Step();
        var found = new List<Collider>();
        rig.Attack.Play(CharacterAttack.AttackType.AltSlash, found);
        Assert.Equal(2, found.Count);

        rig.Attack.Strike();

        Assert.Equal((1, 1, 1), (rig.Attack.LastHits, rig.Dummy.Hits, rig.Dummy.DamageTaken));
    }
}
