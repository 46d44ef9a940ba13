namespace EndToEnd.Tests;

/// <summary>Tests that play the game's levels share its single instances (static fields), so they run one at a time.</summary>
public static class GameStatics
{
    public const string Name = "game statics";
}
