using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Player;

namespace Game.Options;

/// <summary>
/// The player's options for the on-screen controls of the interface canvas it sits on: their opacity
/// and size, where each one stands (moved in the layout mode), and the stick's mode (fixed, or floating
/// under the thumb) and dead zone. The level data's places and colours are the defaults; with no options
/// stored nothing changes.
/// </summary>
public sealed class ControlsLayout : Component
{
    /// <summary>The controls a player may move and resize; each is saved under its object's name.</summary>
    public List<UiRect> controls = [];

    /// <summary>The drag stick's knob, which takes the dead zone.</summary>
    public GameTouch? stick;

    /// <summary>The left-half zone that brings the stick under the thumb in floating mode.</summary>
    public GameObject? floatingZone;

    /// <summary>The layout mode's overlay (its editor, hint and buttons), shown while controls are being moved.</summary>
    public GameObject? layoutOverlay;

    /// <summary>Panels put away while the controls are being moved (the pause menu), and back after.</summary>
    public List<GameObject> hideWhileEditing = [];

    /// <summary>
    /// Share of their opacity the controls keep while the player plays on keys or a pad, so the hero and
    /// what stands under the buttons show; the next touch or click brings them back whole.
    /// </summary>
    public float keyPlayOpacity = 0.3f;

    private readonly List<GameObject> _hidden = [];
    private bool _keyPlay;

    private Vector2[] _homes = [];
    private Vector3[] _scales = [];
    private readonly List<(Graphic Graphic, float Alpha)> _alphas = [];
    private readonly List<Graphic> _scratch = [];
    private string[] _placeKeys = [];

    public bool InLayoutMode => layoutOverlay is not null && layoutOverlay.ActiveSelf;

    // The tables the first frame fills, made at load: how many controls and graphics there are is known then.
    protected override void OnCreate()
    {
        _homes = new Vector2[controls.Count];
        _scales = new Vector3[controls.Count];
        var graphics = 0;
        foreach (var control in controls)
        {
            if (control is null) continue;
            _scratch.Clear();
            control.GameObject.GetComponentsInChildren(_scratch, includeInactive: true);
            graphics += _scratch.Count;
        }
        _scratch.Clear();
        _alphas.EnsureCapacity(graphics);
        MakePlaceKeys();
    }

    protected override void OnFirstFrame()
    {
        if (_homes.Length != controls.Count) _homes = new Vector2[controls.Count];
        if (_scales.Length != controls.Count) _scales = new Vector3[controls.Count];
        for (var i = 0; i < controls.Count; i++)
        {
            _homes[i] = controls[i].anchoredPosition;
            _scales[i] = controls[i].Transform.LocalScale;
            _scratch.Clear();
            controls[i].GameObject.GetComponentsInChildren(_scratch, includeInactive: true);
            foreach (var g in _scratch) _alphas.Add((g, g.color.A));
        }
        Apply();
    }

    protected override void OnFrame()
    {
        var input = Input;
        var keyPlay = _keyPlay;
        if (input.AnyPointerDown) keyPlay = false;
        else if (input.AnyKeyOrPadDown && !input.AnyPointerHeld) keyPlay = true;
        if (keyPlay == _keyPlay) return;
        _keyPlay = keyPlay;
        ApplyOpacity();
    }

    private void ApplyOpacity()
    {
        var opacity = Math.Clamp(Runtime.Settings.GetFloat(GameOptions.ControlsOpacity, 1f), 0.2f, 1f);
        if (_keyPlay) opacity *= Math.Clamp(keyPlayOpacity, 0f, 1f);
        foreach (var (graphic, alpha) in _alphas) graphic.color = graphic.color.WithAlpha(alpha * opacity);
    }

    /// <summary>Puts the stored options into effect (at start, and after each change in the options panel).</summary>
    public void Apply()
    {
        var settings = Runtime.Settings;
        var size = Math.Clamp(settings.GetFloat(GameOptions.ControlsScale, 1f), 0.6f, 1.6f);
        ApplyOpacity();
        for (var i = 0; i < controls.Count; i++)
        {
            controls[i].anchoredPosition = StoredPlace(i);
            controls[i].Transform.LocalScale = _scales[i] * size;
        }
        if (stick is not null) stick.DeadZone = Math.Clamp(settings.GetFloat(GameOptions.StickDeadZone, 0f), 0f, 0.6f);
        floatingZone?.SetActive(settings.GetInt(GameOptions.FloatingStick) != 0);
    }

    /// <summary>Shows the layout overlay: drags then move the controls instead of working them.</summary>
    public void EnterLayoutMode()
    {
        foreach (var panel in hideWhileEditing)
            if (panel.ActiveSelf)
            {
                panel.SetActive(false);
                _hidden.Add(panel);
            }
        layoutOverlay?.SetActive(true);
    }

    /// <summary>Keeps every control where it was put and leaves the layout mode.</summary>
    public void FinishLayout()
    {
        var settings = Runtime.Settings;
        for (var i = 0; i < controls.Count; i++)
        {
            var at = controls[i].anchoredPosition;
            if (at == _homes[i])
            {
                settings.DeleteKey(PlaceKey(i, 0));
                settings.DeleteKey(PlaceKey(i, 1));
                continue;
            }
            settings.SetFloat(PlaceKey(i, 0), at.X);
            settings.SetFloat(PlaceKey(i, 1), at.Y);
        }
        layoutOverlay?.SetActive(false);
        foreach (var panel in _hidden)
            if (panel.IsAlive()) panel.SetActive(true);
        _hidden.Clear();
    }

    /// <summary>Every control back where the level data puts it (the layout mode stays open).</summary>
    public void ResetLayout()
    {
        for (var i = 0; i < controls.Count; i++)
        {
            Runtime.Settings.DeleteKey(PlaceKey(i, 0));
            Runtime.Settings.DeleteKey(PlaceKey(i, 1));
            controls[i].anchoredPosition = _homes[i];
        }
    }

    /// <summary>The control under a UI-pixel point, topmost first, or null.</summary>
    internal UiRect? ControlAt(Vector2 uiPoint)
    {
        for (var i = controls.Count - 1; i >= 0; i--)
            if (controls[i].IsActiveAndEnabled && controls[i].ScreenRect.Contains(uiPoint)) return controls[i];
        return null;
    }

    private Vector2 StoredPlace(int i)
    {
        var settings = Runtime.Settings;
        var x = settings.GetFloat(PlaceKey(i, 0), float.NaN);
        var y = settings.GetFloat(PlaceKey(i, 1), float.NaN);
        return float.IsFinite(x) && float.IsFinite(y) ? new Vector2(x, y) : _homes[i];
    }

    // The settings that hold a control's place, x then y, named at load: every level's start reads them.
    private string PlaceKey(int i, int axis)
    {
        if (_placeKeys.Length != 2 * controls.Count) MakePlaceKeys();
        return _placeKeys[2 * i + axis];
    }

    private void MakePlaceKeys()
    {
        _placeKeys = new string[2 * controls.Count];
        for (var i = 0; i < controls.Count; i++)
        {
            _placeKeys[2 * i] = GameOptions.LayoutPrefix + controls[i].GameObject.Name + "/x";
            _placeKeys[2 * i + 1] = GameOptions.LayoutPrefix + controls[i].GameObject.Name + "/y";
        }
    }
}
