using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Diagnostics;

namespace Game.Save;

/// <summary>
/// The one checkpoint: the build index of the level and the position of this component's object (the
/// player's), kept in the settings store, which outlasts the game's process. One lives through every
/// scene load.
/// </summary>
public sealed class GameManager : Component
{
    // The game's settings-store keys for the checkpoint, and what a store without them means.
    public const string LevelKey = "num";
    public const string XKey = "x";
    public const string YKey = "y";
    public const string ZKey = "z";
    public const int DefaultLevel = 1;

    public static GameManager? instance;

    /// <summary>A fixed return point from the level data; hazards send the player to (x, y, 0). A loaded level's copy of the player hands its own to the kept one.</summary>
    public Vector2 lastPosition;

    /// <summary>The checkpoint as a load reads it (shown in traces too).</summary>
    [TraceState] private int SavedLevel => Runtime.Settings.GetInt(LevelKey, DefaultLevel);

    [TraceState] private Vector3 SavedPosition
    {
        get
        {
            var settings = Runtime.Settings;
            return new Vector3(settings.GetFloat(XKey, 0f), settings.GetFloat(YKey, 0f), settings.GetFloat(ZKey, 0f));
        }
    }

    protected override void OnCreate()
    {
        Instances.Claim(ref instance, this);
        Runtime.KeepAcrossSceneLoads(GameObject);
        // Each level sets its own return point on its copy of the player; the kept one takes it.
        if (instance != this) instance!.lastPosition = lastPosition;
    }

    /// <summary>Stores the active level's build index and where this object stands now.</summary>
    public void Save()
    {
        var settings = Runtime.Settings;
        // One write for all four keys: a crash mid-save must not pair one level with another's position.
        using var together = settings.Group();
        var level = Runtime.Scenes.ActiveScene.BuildIndex;
        settings.SetInt(LevelKey, level);
        Log.Info(level.ToString(CultureInfo.InvariantCulture));
        var p = Transform.Position;
        settings.SetFloat(XKey, p.X);
        settings.SetFloat(YKey, p.Y);
        settings.SetFloat(ZKey, p.Z);
    }

    /// <summary>Reloads the saved level (the active one too) and puts this object, which survives the load, at the saved position.</summary>
    public void Load()
    {
        Runtime.Scenes.LoadScene(SavedLevel);
        Transform.Position = SavedPosition;
    }
}
