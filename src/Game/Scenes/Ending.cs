using System.Collections;
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Video;
using Engine.UI;
using Game.Music;

namespace Game.Scenes;

/// <summary>
/// The end point. A press of E while the player stands here freezes the game and, one real second
/// later, shows <see cref="player"/>, the object whose video player plays the ending clip on
/// activation; the game quits when the clip has played. The press is read in the frame step, so one
/// made in a frame without a physics step counts too.
/// </summary>
public sealed class Ending : Component
{
    private const float RevealDelay = 1f;

    public GameObject? player;
    private VideoPlayer? video;

    [Engine.Diagnostics.TraceState] private bool _playerInside;
    [Engine.Diagnostics.TraceState] private bool _started;

    protected override void OnFirstFrame() => video = player!.GetComponent<VideoPlayer>();

    protected override void OnFrame()
    {
        if (video!.IsPaused) Runtime.Quit();
        if (_started || !_playerInside || !Input.GetKeyDown(Key.E)) return;
        _started = true;
        StartRoutine(Video());
        Time.TimeScale = 0f;
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.GameObject.Tag == "Player") _playerInside = true;
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (other.GameObject.Tag == "Player") _playerInside = false;
    }

    private IEnumerator Video()
    {
        yield return new WaitRealSeconds(RevealDelay);
        // The clip fills the window and brings its own sound: no interface stays drawn over it (the
        // player's, the hearts, a dialogue box) and the level's music stops.
        HideScreenCanvases();
        if (Instances.Holds(GameMusic.instance, Runtime)) GameMusic.instance!.Source?.Stop();
        player!.SetActive(true);
    }

    private void HideScreenCanvases()
    {
        var canvases = new List<Canvas>(Runtime.Ui.Canvases);
        foreach (var canvas in canvases)
            if (canvas.IsRoot && canvas.renderMode == CanvasRenderMode.ScreenSpaceOverlay) canvas.GameObject.SetActive(false);
    }
}
