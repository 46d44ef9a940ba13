using Engine;
using Engine.Video;

namespace Game.Scenes;

/// <summary>
/// The intro: two clips in a row on one video player, then the main menu. The first clip always plays
/// through; the second shows a hint and gives way to any key, mouse button or tap.
/// </summary>
public sealed class Video : Component
{
    private VideoPlayer? player;
    public Engine.GameObject? mainMenu;
    public VideoClip? one;
    public VideoClip? two;
    public int num = 1;
    public Engine.GameObject? tip;

    internal VideoPlayer? Player => player;

    protected override void OnFirstFrame()
    {
        player = GetComponent<VideoPlayer>();
        player!.Clip = one;
        player.Play();
        tip!.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (player!.IsPaused) Begin();
        // Checked after the end of clip one, so a press in that very frame already skips clip two.
        if (Input.AnyKeyDown && num == 2)
        {
            player.Stop();
            ShowMenu();
        }
    }

    /// <summary>Moves the intro on: from clip one to clip two, or from clip two to the main menu.</summary>
    public void Begin()
    {
        if (num == 2)
        {
            ShowMenu();
        }
        else if (num == 1)
        {
            num = 2;
            player!.Clip = two;
            player.Play();
            tip!.SetActive(true);
        }
    }

    private void ShowMenu()
    {
        mainMenu!.SetActive(true);
        GameObject.SetActive(false);
    }
}
