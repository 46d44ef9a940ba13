/*
 * Exercises key and gamepad bindings on a bare Runtime, whose Settings hold the player's choices.
 * Bindings.Rebind and RebindPad return null when they store a choice and a message for the player
 * when they refuse it; KeysOf fills a list with the keys now in force, stored or default. The last
 * test follows a rebound key through ButtonKeys to an actual button click.
 */
using Engine;
using Engine.Input;
using Engine.UI;
using Game.Options;
using Game.Player;

namespace Game.Tests.Options;

/// <summary>Rebinding keys: one action per key, reserved keys refused, a reset back to the table, and buttons that follow.</summary>
public sealed class BindingsTests
{
    private static Binding Jump => Bindings.Find("jump")!;

    [Fact]
    public void A_rebind_replaces_the_default_and_a_key_taken_elsewhere_or_reserved_is_refused_with_a_message()
    {
        using var runtime = new Runtime();
        var settings = runtime.Settings;
        var keys = new List<Key>();

        // X replaces Space instead of joining it, so the list below holds a single key.
        Assert.Null(Bindings.Rebind(settings, Jump, Key.X));
        Bindings.KeysOf(settings, Jump, keys);
        Assert.Equal([Key.X], keys);

        Assert.Equal("J 键已用于「攻击」", Bindings.Rebind(settings, Jump, Key.J));
        Assert.Equal("A 键已用于「向左」", Bindings.Rebind(settings, Jump, Key.A));
        Assert.Equal("E 键已有其他用途，不能绑定", Bindings.Rebind(settings, Jump, Key.E));
        // Keys and gamepad buttons are bound separately: jump has moved to X on the keyboard but
        // still holds the pad's South button, so dash may not take it.
        Assert.Equal("手柄下键已用于「跳跃」", Bindings.RebindPad(settings, Bindings.Find("dash")!, PadButton.South));
        // The cross steers the stick whatever the bindings say.
        Assert.Equal("手柄十字左已有其他用途，不能绑定", Bindings.RebindPad(settings, Bindings.Find("dash")!, PadButton.DpadLeft));
        // Read again after the refusals: a refused key must leave the earlier choice as it was.
        Bindings.KeysOf(settings, Jump, keys);
        Assert.Equal([Key.X], keys);
        // Space is free again once jump has left it.
        Assert.Null(Bindings.Rebind(settings, Bindings.Find("attack")!, Key.Space));

        Bindings.ResetAll(settings);
        Bindings.KeysOf(settings, Jump, keys);
        Assert.Equal([Key.Space], keys);
        // The reset removes the stored entry instead of writing the default into it, so attack
        // follows the table again.
        Assert.False(settings.HasKey(GameOptions.KeysPrefix + "attack"));
    }

    /// <summary>
    /// A stored text that cannot be used must not leave jump without a key: each row ends with the
    /// default, Space.
    /// </summary>
    [Theory]
    [InlineData("Nope")]
    [InlineData("Space,99")]
    [InlineData("")]
    public void A_stored_choice_that_names_no_key_leaves_the_default(string stored)
    {
        using var runtime = new Runtime();
        runtime.Settings.SetString(GameOptions.KeysPrefix + "jump", stored);
        var keys = new List<Key>();
        Bindings.KeysOf(runtime.Settings, Jump, keys);
        Assert.Equal([Key.Space], keys);
    }

    [Fact]
    public void A_button_answers_to_its_rebound_key_after_a_reload_and_no_longer_to_the_old_one()
    {
        using var runtime = new Runtime();
        var go = runtime.CreateObject("Jump");
        var button = go.AddComponent<UiButton>();
        var bindings = go.AddComponent<ButtonKeys>();
        bindings.action = "jump";
        var clicks = 0;
        button.Clicked += () => clicks++;
        // One tap is a frame with the key down and a frame with it up. Without the release, the
        // key would stay held and a later tap of it would be no new press.
        void Tap(Key key)
        {
            runtime.Input.SetKey(key, true);
            runtime.RunFrame(0.02f);
            runtime.Input.SetKey(key, false);
            runtime.RunFrame(0.02f);
        }

        Tap(Key.Space);
        Assert.Equal(1, clicks);
        Bindings.Rebind(runtime.Settings, Jump, Key.X);
        // Rebind changes the stored setting; the button takes up the new key with this call.
        bindings.Reload();
        Tap(Key.Space);
        Tap(Key.X);
        // The first Space gave one click and X gives the second. The Space after the reload must
        // add none, or the count would be 3.
        Assert.Equal(2, clicks);
    }
}
