using System.Collections;
using System.Globalization;
using Engine;
using Engine.Diagnostics;
using Engine.UI;
using Game.Player;

namespace Game.Scenes;

/// <summary>
/// The operations that the menu buttons of a scene call: the start menu's start, help and quit, a
/// level's pause menu, and the return buttons of the two skill explanation panels. A scene fills only
/// the panels its buttons need. Nothing runs on its own; the buttons call in.
/// </summary>
public sealed class Menu : Component
{
    // The loader holds a gated load at this progress: loaded, waiting for activation.
    private const float GatedProgress = 0.9f;

    /// <summary>Build index of the start menu's scene, where the intro ends on the main menu.</summary>
    public const int MenuSceneIndex = 1;

    public const string TapPrompt = "点击屏幕";

    public GameObject? menu;
    public GameObject? mainHelp;
    public GameObject? mainLoad;
    public Slider? mainLoadSlider;
    public Text? loadText;
    public GameObject? mainMenu;
    public GameObject? huoQiu;
    public GameObject? shenZhiYan;

    private SceneLoadOperation? _load;

    [TraceState] private float LoadProgress => _load?.Progress ?? 0f;
    [TraceState] private bool LoadGateOpen => _load?.AllowSceneActivation ?? false;

    /// <summary>
    /// Loads the next level behind the loading panel. In the last scene of the build order it goes
    /// back to the start menu. A press while a load is running does nothing more.
    /// </summary>
    public void LoadNextLevel()
    {
        if (_load is not null && !_load.IsDone) return;
        StartRoutine(LoadLevel());
    }

    /// <summary>Swaps the start menu for its help page and back: each panel takes the opposite of its shown state.</summary>
    public void MainHelp()
    {
        var helpShown = mainHelp!.ActiveInHierarchy;
        var menuShown = mainMenu!.ActiveInHierarchy;
        mainHelp.SetActive(!helpShown);
        mainMenu.SetActive(!menuShown);
    }

    /// <summary>Back to the start menu's scene.</summary>
    public void SwitchScene()
    {
        Runtime.Scenes.LoadScene(MenuSceneIndex);
        ResumeWhenLoaded(Runtime);
    }

    /// <summary>Loads a scene by name, such as a side mode the start menu offers.</summary>
    public void OpenScene(string sceneName)
    {
        Runtime.Scenes.LoadScene(sceneName);
        ResumeWhenLoaded(Runtime);
    }

    public void Exit() => Runtime.Quit();

    public void PauseGame()
    {
        menu!.SetActive(true);
        Time.TimeScale = 0f;
    }

    /// <summary>
    /// While the pause menu or a skill panel is up the game stays still: a hit pause that ends under
    /// it (it always writes 1) must not run the level on behind the menu. Late in the frame, after the
    /// routines, so no frame runs between the two writes.
    /// </summary>
    protected override void OnLateFrame()
    {
        if (Time.TimeScale != 0f && (IsUp(menu) || IsUp(huoQiu) || IsUp(shenZhiYan))) Time.TimeScale = 0f;
    }

    private static bool IsUp(GameObject? panel) => panel is not null && panel.ActiveInHierarchy;

    /// <summary>The pause button and its key: pauses, or resumes when the pause menu is up.</summary>
    public void TogglePause()
    {
        if (menu!.ActiveInHierarchy) ReturnGame();
        else PauseGame();
    }

    /// <summary>Resumes normal speed, whatever set it otherwise and whether or not the pause panel is up.</summary>
    public void ReturnGame()
    {
        menu!.SetActive(false);
        Time.TimeScale = 1f;
    }

    public void ReturnGameH() => CloseSkillPanel(huoQiu!);

    public void ReturnGameY() => CloseSkillPanel(shenZhiYan!);

    private void CloseSkillPanel(GameObject panel)
    {
        panel.SetActive(false);
        Time.TimeScale = 1f;
        PlayerMovement.instance!.canMove = true;
    }

    /// <summary>Waits frames, not game time, so it runs while the game is paused too.</summary>
    private IEnumerator LoadLevel()
    {
        mainLoad!.SetActive(true);
        var scenes = Runtime.Scenes;
        var next = scenes.ActiveScene.BuildIndex + 1;
        if (next >= scenes.SceneCount || next < 0) next = MenuSceneIndex;
        _load = scenes.LoadSceneAsync(next);
        _load.AllowSceneActivation = false;
        ResumeWhenLoaded(Runtime);
        while (!_load.IsDone)
        {
            Log.Info("kkk");
            var progress = _load.Progress;
            mainLoadSlider!.Value = progress / GatedProgress;
            // Through decimal, so 0.212 reads 21.2% rather than the float product's 21.199999%.
            loadText!.text = ((decimal)progress * 100m).ToString("0.#####", CultureInfo.InvariantCulture) + "%";
            if (progress >= GatedProgress)
            {
                mainLoadSlider.Value = 1f;
                loadText.text = TapPrompt;
                // Only a press that begins now counts: a key held since earlier reads as held, not down.
                if (Input.AnyKeyDown) _load.AllowSceneActivation = true;
            }
            yield return null;
        }
        // A level that could not be loaded leaves this scene as it was (the loader logged why).
        if (_load.Error is not null) mainLoad.SetActive(false);
    }

    /// <summary>
    /// A level never starts frozen: a pause or a skill panel may have left the time scale at 0 when the
    /// menu started the load, so the new scene starts at normal speed.
    /// </summary>
    private static void ResumeWhenLoaded(Runtime runtime)
    {
        void Resume(Scene _)
        {
            runtime.Scenes.SceneLoaded -= Resume;
            runtime.Time.TimeScale = 1f;
        }
        runtime.Scenes.SceneLoaded += Resume;
    }
}
