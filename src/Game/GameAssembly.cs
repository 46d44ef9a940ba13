namespace Game;

/// <summary>Names the game's assembly, whose components level data may use.</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;
}
