/*
 * Keeps three things in step: the settings store, the running game and the text on the option
 * rows. Open builds the rows on its first call, shows the page last used and takes the input,
 * which Close gives back. A slider move or a choice click stores its value, then ApplyAll has the
 * engine and the scene's ControlsLayout components read the store again. A key change runs over
 * several frames: Wait marks a row, OnFrame watches for a press, and Finish reports the outcome
 * and reloads the bindings. Rows hold no option value of their own; Refresh redraws them from the
 * store.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Input;
using Engine.UI;

namespace Game.Options;

/// <summary>
/// The options panel, opened from the main menu and the pause menu: four pages of rows (sound and
/// picture, controls, keys, assists), built from one row template when the panel first opens. Every
/// change is stored at once under the options' own keys and put into effect at once; the assists are
/// marked as such and off by default.
/// </summary>
public sealed class OptionsPanel : Component
{
    /// <summary>The panel's frame, shown while it is open.</summary>
    public GameObject? panel;

    /// <summary>Where each page's rows go, one object per page (in the order of the tabs).</summary>
    public List<UiRect> pages = [];

    /// <summary>The tab buttons, in page order; the open page's tab is shown pressed.</summary>
    public List<UiButton> tabs = [];

    /// <summary>Closes the panel.</summary>
    public UiButton? back;

    /// <summary>A line under the rows for hints and refusals ("J 键已用于「攻击」").</summary>
    public Text? message;

    /// <summary>A row: "Label", "Slider" with "Value", "Choice", "Key" and "Pad" buttons with a "Text" each.</summary>
    public Template? row;

    /// <summary>
    /// Distance between the tops of two rows in a column; PlaceRows also divides the page height by
    /// it to find how many rows a column takes.
    /// </summary>
    public float rowHeight = 96f;
    /// <summary>
    /// Distance between the centres of neighbouring columns; the row itself is not resized to it.
    /// </summary>
    public float columnWidth = 680f;

    // Read each frame while a row waits for a new key: listed once, not per frame.
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly PadButton[] AllPadButtons = Enum.GetValues<PadButton>();

    /// <summary>
    /// Rows of all the pages together, in the order they were added. While it is empty, Open takes
    /// the rows as not built yet.
    /// </summary>
    private readonly List<Row> _rows = [];
    /// <summary>
    /// This list and the three below are reused for the scene searches and emptied after each one,
    /// so no component is held on to between calls.
    /// </summary>
    private readonly List<ControlsLayout> _layouts = [];
    private readonly List<Player.ButtonKeys> _buttonKeys = [];
    private readonly List<Player.StickKeys> _stickKeys = [];
    private readonly List<World.OnewayPlatform> _platforms = [];
    /// <summary>
    /// Outlives Close, so the panel opens again on the page the player left.
    /// </summary>
    private int _page;
    /// <summary>
    /// The row whose next press becomes its binding, or null when none waits. Only Wait sets it,
    /// and with a KeyRow, which the cast in OnFrame relies on.
    /// </summary>
    private Row? _waiting;
    /// <summary>
    /// Which device the waiting row listens to; it means nothing while no row waits.
    /// </summary>
    private bool _waitingForPad;

    /// <summary>
    /// What the panel needs from any row. Root is set by Add before the first Refresh, and the
    /// empty Refresh serves rows with no stored value to show, such as ActionRow.
    /// </summary>
    private abstract class Row
    {
        public GameObject Root = null!;
        public virtual void Refresh(OptionsPanel panel) { }
    }

    public bool IsOpen => panel is not null && panel.ActiveSelf;

    /// <summary>What the sound and speed rows have put into effect.</summary>
    [TraceState] public float MusicVolume => Runtime.Audio.MusicVolume;
    [TraceState] public float EffectsVolume => Runtime.Audio.EffectsVolume;
    [TraceState] public float GameSpeed => Time.SpeedFactor;

    protected override void OnCreate()
    {
        for (var i = 0; i < tabs.Count; i++)
        {
            // Each handler needs its own copy of the index. The loop variable is shared, so by the
            // time of a click it would equal tabs.Count, and ShowPage would clamp that to the last
            // page for every tab.
            var page = i;
            tabs[i].Clicked += () => ShowPage(page);
        }
        if (back is not null) back.Clicked += Close;
    }

    public void Open()
    {
        if (_rows.Count == 0) Build();
        Require(panel, nameof(panel)).SetActive(true);
        // Also redraws the rows from the store, so a value changed while the panel was closed
        // shows correctly.
        ShowPage(_page);
        // Keys pressed for the panel (a new binding, say) must not work the controls behind it, nor
        // the quest panel's Escape: the panel holds the input while it is open.
        Input.TakeInput(this);
    }

    public void Close()
    {
        // A row left waiting would otherwise still be listening when the panel is next used.
        _waiting = null;
        Require(panel, nameof(panel)).SetActive(false);
        Input.ReturnInput(this);
    }

    /// <summary>
    /// A panel destroyed while open, as when its scene is left, never reaches Close, so the input
    /// is returned here too.
    /// </summary>
    protected override void OnDestroyed() => Input.ReturnInput(this);

    /// <summary>
    /// Needs at least one page, since the clamp has no valid range without one. Changing the page
    /// also cancels a waiting key row and clears its prompt, which would otherwise refer to a row
    /// no longer in view.
    /// </summary>
    public void ShowPage(int page)
    {
        _page = Math.Clamp(page, 0, pages.Count - 1);
        for (var i = 0; i < pages.Count; i++) pages[i].GameObject.SetActive(i == _page);
        for (var i = 0; i < tabs.Count; i++) tabs[i].interactable = i != _page;
        _waiting = null;
        Say("");
        foreach (var r in _rows) r.Refresh(this);
    }

    protected override void OnFrame()
    {
        if (_waiting is null) return;
        // Tested before the key loop, so Escape cancels the wait and is not taken as a new
        // binding. It works the same when a pad button is awaited.
        if (Input.GetKeyDown(Key.Escape, this))
        {
            _waiting = null;
            Say("");
            return;
        }
        var row = (KeyRow)_waiting;
        // In pad mode the return below keeps keyboard presses from being bound; Escape has already
        // been handled.
        if (_waitingForPad)
        {
            foreach (var button in AllPadButtons)
                if (Input.GetPadButtonDown(button, this)) Finish(row, Bindings.RebindPad(Runtime.Settings, row.Binding, button));
            return;
        }
        foreach (var key in AllKeys)
            if (key != Key.None && Input.GetKeyDown(key, this)) Finish(row, Bindings.Rebind(Runtime.Settings, row.Binding, key));
    }

    /// <summary>
    /// A null refusal means the binding was accepted; otherwise the text says why not and is shown
    /// in place of the success line. The wait ends in both cases, so another try needs a new click
    /// on the row.
    /// </summary>
    private void Finish(KeyRow row, string? refusal)
    {
        if (_waiting is null) return;
        _waiting = null;
        Say(refusal ?? $"「{row.Binding.Label}」已改好");
        ReloadBindings();
        row.Refresh(this);
    }

    private void Say(string text)
    {
        if (message is not null) message.text = text;
    }

    private void Build()
    {
        // The page numbers here index the pages list, so they must follow the order of pages and
        // tabs, and there must be a page for each. Within a page, the order of the calls is the
        // order of the rows.
        var sound = 0;
        Slider(sound, "音乐音量", GameOptions.MusicVolume, 1f);
        Slider(sound, "音效音量", GameOptions.EffectsVolume, 1f);
        Choice(sound, "全屏", GameOptions.Fullscreen, ["关", "开"], [0, 1], 0);
        Choice(sound, "垂直同步", GameOptions.VSync, ["关", "开"], [0, 1], 1);
        Choice(sound, "帧率上限", GameOptions.FrameCap, ["30", "60", "120", "不限"], GameOptions.FrameCaps, 60);

        var controls = 1;
        // The ranges of the three sliders on this page are the ones ControlsLayout.Apply clamps
        // to. Widening one only here would let the player store a value that has no further
        // effect.
        Slider(controls, "按键透明度", GameOptions.ControlsOpacity, 1f, 0.2f);
        Slider(controls, "按键大小", GameOptions.ControlsScale, 1f, 0.6f, 1.6f);
        Choice(controls, "摇杆模式", GameOptions.FloatingStick, ["固定", "浮动"], [0, 1], 0);
        Slider(controls, "摇杆死区", GameOptions.StickDeadZone, 0f, 0f, 0.6f);
        Action(controls, "调整按键布局", EnterLayoutMode);
        Action(controls, "恢复默认布局", ResetLayout);

        var keys = 2;
        foreach (var binding in Bindings.All) Add(keys, new KeyRow { Binding = binding });
        Action(keys, "恢复默认按键", ResetBindings);

        var assists = 3;
        // The names pair by index with GameOptions.GameSpeeds, so a speed added or moved there
        // needs the same change here.
        ChoiceFloat(assists, "游戏速度（辅助）", GameOptions.GameSpeed, ["100%", "90%", "75%", "50%"], GameOptions.GameSpeeds, 1f);
        Choice(assists, "无敌（辅助）", GameOptions.Invincible, ["关", "开"], [0, 1], 0);
        Choice(assists, "无限法力（辅助）", GameOptions.UnlimitedMana, ["关", "开"], [0, 1], 0);
        // Comes after the last Add, because the number of columns and their centring depend on how
        // many rows each page has.
        PlaceRows();
    }

    private void Slider(int page, string label, string key, float fallback, float min = 0f, float max = 1f) =>
        Add(page, new SliderRow { Key = key, Default = fallback, Min = min, Max = max }, label);

    private void Choice(int page, string label, string key, string[] names, int[] values, int fallback) =>
        Add(page, new ChoiceRow { Key = key, Names = names, Values = values, Default = fallback }, label);

    private void ChoiceFloat(int page, string label, string key, string[] names, float[] values, float fallback) =>
        Add(page, new FloatChoiceRow { Key = key, Names = names, Values = values, Default = fallback }, label);

    private void Action(int page, string label, System.Action run) => Add(page, new ActionRow { Run = run }, label);

    /// <summary>
    /// Makes one row from the template, shows only the parts its kind uses and wires their events.
    /// The label may be left out only for a KeyRow, which takes its binding's.
    /// </summary>
    private void Add(int page, Row r, string? label = null)
    {
        var parent = pages[page];
        var root = Runtime.Instantiate(Require(row, nameof(row)), parent.Transform);
        // The new row is already among the parent's children, hence the minus one: the first row
        // on an empty page is Row0.
        root.Name = $"Row{parent.Transform.Children.Count - 1}";
        r.Root = root;
        Part(root, "Label").GetComponent<Text>()!.text = label ?? (r is KeyRow k ? k.Binding.Label : "");
        Part(root, "Slider").SetActive(r is SliderRow);
        Part(root, "Choice").SetActive(r is ChoiceRow or FloatChoiceRow or ActionRow);
        Part(root, "Key").SetActive(r is KeyRow);
        // An action that lists no pad buttons gets no pad button to click, so it can be rebound on
        // the keyboard only.
        Part(root, "Pad").SetActive(r is KeyRow { Binding.PadButtons.Length: > 0 });
        switch (r)
        {
            case SliderRow s:
                var slider = Part(root, "Slider").GetComponent<Slider>()!;
                // Sliders run in 20 whole steps whatever the option's range; SliderRow converts
                // between steps and values.
                slider.minValue = 0;
                slider.maxValue = 20;
                slider.wholeNumbers = true;
                s.Slider = slider;
                s.Value = Part(root, "Slider/Value").GetComponent<Text>()!;
                // Subscribed last, so setting the range above cannot store a value, and the Value
                // text that Changed writes to is already there.
                slider.ValueChanged += v => s.Changed(this, v);
                break;
            case ActionRow a:
                // An action row has no value to show, so its button carries the label and the
                // separate label is hidden.
                Part(root, "Choice/Text").GetComponent<Text>()!.text = label!;
                Part(root, "Label").SetActive(false);
                Part(root, "Choice").GetComponent<UiButton>()!.Clicked += a.Run;
                break;
            case KeyRow key:
                Part(root, "Key").GetComponent<UiButton>()!.Clicked += () => Wait(key, pad: false);
                Part(root, "Pad").GetComponent<UiButton>()!.Clicked += () => Wait(key, pad: true);
                break;
            // Both kinds of choice row come here; Cycle tells them apart.
            default:
                Part(root, "Choice").GetComponent<UiButton>()!.Clicked += () => Cycle(r);
                break;
        }
        _rows.Add(r);
    }

    /// <summary>Each page's rows top down, in as many columns side by side as its height needs.</summary>
    private void PlaceRows()
    {
        foreach (var page in pages)
        {
            var children = page.Transform.Children;
            var perColumn = Math.Max(1, (int)(page.Height / rowHeight));
            // Division rounded up. With a page 500 high and rows of 96, a column takes 5, so 9
            // rows need (9 + 4) / 5 = 2 columns.
            var columns = (children.Count + perColumn - 1) / perColumn;
            for (var i = 0; i < children.Count; i++)
            {
                var rect = children[i].GameObject.GetComponent<UiRect>()!;
                rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 1f);
                rect.pivot = new Vector2(0.5f, 1f);
                // Columns are centred on the page's top middle and rows go down from it. With 5
                // rows per column and 2 columns of width 680, child 6 is in column 1, second from
                // the top: x = (1 - 0.5) * 680 = 340, y = -96.
                rect.anchoredPosition = new Vector2((i / perColumn - (columns - 1) / 2f) * columnWidth, -(i % perColumn) * rowHeight);
            }
        }
    }

    /// <summary>
    /// A template lacking a part stops the build with the row's path and the part's name, instead
    /// of a bare null reference later.
    /// </summary>
    private static GameObject Part(GameObject root, string path) =>
        root.Transform.FindPath(path)?.GameObject ?? throw new Engine.Data.LevelDataException($"{root.Path}: the options row has no part '{path}'");

    private void Wait(KeyRow key, bool pad)
    {
        _waiting = key;
        _waitingForPad = pad;
        Say(pad ? $"按下手柄上的新按键给「{key.Binding.Label}」（Esc 取消）" : $"按下新按键给「{key.Binding.Label}」（Esc 取消）");
    }

    /// <summary>
    /// Steps to the next value and wraps after the last: a frame cap of 60 goes to 120, then 0,
    /// then 30. The value is stored first, because ApplyAll and Refresh both read it from the
    /// store.
    /// </summary>
    private void Cycle(Row r)
    {
        var settings = Runtime.Settings;
        switch (r)
        {
            case ChoiceRow c:
                settings.SetInt(c.Key, c.Values[(c.Index(settings) + 1) % c.Values.Length]);
                break;
            case FloatChoiceRow f:
                settings.SetFloat(f.Key, f.Values[(f.Index(settings) + 1) % f.Values.Length]);
                break;
        }
        ApplyAll();
        r.Refresh(this);
    }

    /// <summary>Puts the stored options into effect everywhere: the engine's, and the controls of the scene's interface.</summary>
    private void ApplyAll()
    {
        GameOptions.Apply(Runtime);
        Runtime.FindComponents(_layouts);
        foreach (var layout in _layouts) layout.Apply();
        _layouts.Clear();
    }

    /// <summary>
    /// ButtonKeys copies its action's bindings into its own lists, so a change in the store reaches
    /// it only through Reload. The other components found here are told in the same way.
    /// </summary>
    private void ReloadBindings()
    {
        Runtime.FindComponents(_buttonKeys);
        foreach (var b in _buttonKeys) b.Reload();
        Runtime.FindComponents(_stickKeys);
        foreach (var s in _stickKeys) s.Reload();
        Runtime.FindComponents(_platforms);
        foreach (var p in _platforms) p.Reload();
        _buttonKeys.Clear();
        _stickKeys.Clear();
        _platforms.Clear();
    }

    /// <summary>
    /// Only a scene with a ControlsLayout has controls to move; without one the panel stays open
    /// and says so.
    /// </summary>
    private void EnterLayoutMode()
    {
        var layout = Runtime.FindComponent<ControlsLayout>();
        if (layout is null)
        {
            Say("进入关卡后可以调整按键布局");
            return;
        }
        // The panel goes first, giving back the input it holds, before the layout overlay comes
        // up.
        Close();
        layout.EnterLayoutMode();
    }

    /// <summary>
    /// Resets more than the places: opacity, size, stick mode and dead zone go too. Deleting the
    /// keys is enough, since ApplyAll and Refresh then read the defaults.
    /// </summary>
    private void ResetLayout()
    {
        Runtime.FindComponents(_layouts);
        foreach (var layout in _layouts) layout.ResetLayout();
        _layouts.Clear();
        foreach (var key in new[] { GameOptions.ControlsOpacity, GameOptions.ControlsScale, GameOptions.FloatingStick, GameOptions.StickDeadZone })
            Runtime.Settings.DeleteKey(key);
        ApplyAll();
        foreach (var r in _rows) r.Refresh(this);
        Say("按键布局已恢复默认");
    }

    private void ResetBindings()
    {
        Bindings.ResetAll(Runtime.Settings);
        ReloadBindings();
        foreach (var r in _rows) r.Refresh(this);
        Say("按键已恢复默认");
    }

    private sealed class SliderRow : Row
    {
        public string Key = "";
        public float Default, Min, Max;
        public Slider Slider = null!;
        public Text Value = null!;
        /// <summary>
        /// Set while Refresh moves the slider, so that Changed ignores a move the player did not
        /// make. Otherwise showing a page could store defaults as if chosen, or round a stored
        /// value to the nearest step.
        /// </summary>
        private bool _refreshing;

        public override void Refresh(OptionsPanel panel)
        {
            var v = Math.Clamp(panel.Runtime.Settings.GetFloat(Key, Default), Min, Max);
            _refreshing = true;
            // The inverse of the sum in Changed: a size of 1 in the range 0.6 to 1.6 gives 0.4,
            // which is step 8 of 20.
            Slider.NormalizedValue = (v - Min) / (Max - Min);
            _refreshing = false;
            Value.text = Percent(v);
        }

        public void Changed(OptionsPanel panel, float step)
        {
            if (_refreshing) return;
            // For opacity, from 0.2 to 1, step 10 gives 0.2 + 0.8 * 10 / 20 = 0.6, shown as 60%.
            var v = Min + (Max - Min) * step / 20f;
            panel.Runtime.Settings.SetFloat(Key, v);
            Value.text = Percent(v);
            panel.ApplyAll();
        }

        private static string Percent(float v) => MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + "%";
    }

    private sealed class ChoiceRow : Row
    {
        public string Key = "";
        public string[] Names = [];
        public int[] Values = [];
        public int Default;

        /// <summary>
        /// A stored value that is not in the list gives -1 from the search and is treated as the
        /// first choice, so Names can be indexed and the next click moves to the second.
        /// </summary>
        public int Index(Engine.Storage.SettingsStore settings) => Math.Max(0, Array.IndexOf(Values, settings.GetInt(Key, Default)));

        public override void Refresh(OptionsPanel panel) =>
            Part(Root, "Choice/Text").GetComponent<Text>()!.text = Names[Index(panel.Runtime.Settings)];
    }

    private sealed class FloatChoiceRow : Row
    {
        public string Key = "";
        public string[] Names = [];
        public float[] Values = [];
        public float Default;

        /// <summary>
        /// Compares floats exactly, which suits values that Cycle stored from this same list. For
        /// the game speed the first entry is full speed, so an unknown stored value shows as 100%,
        /// matching what GameOptions.Speed then applies.
        /// </summary>
        public int Index(Engine.Storage.SettingsStore settings) => Math.Max(0, Array.IndexOf(Values, settings.GetFloat(Key, Default)));

        public override void Refresh(OptionsPanel panel) =>
            Part(Root, "Choice/Text").GetComponent<Text>()!.text = Names[Index(panel.Runtime.Settings)];
    }

    private sealed class ActionRow : Row
    {
        public System.Action Run = null!;
    }

    private sealed class KeyRow : Row
    {
        public Binding Binding = null!;
        private readonly List<Key> _keys = [];
        private readonly List<PadButton> _pads = [];

        /// <summary>
        /// The two lists are filled again from the player's bindings on each call. Every key is
        /// shown, but only the first pad button, with a dash when there is none.
        /// </summary>
        public override void Refresh(OptionsPanel panel)
        {
            Bindings.KeysOf(panel.Runtime.Settings, Binding, _keys);
            Bindings.PadButtonsOf(panel.Runtime.Settings, Binding, _pads);
            Part(Root, "Key/Text").GetComponent<Text>()!.text = string.Join(" / ", _keys);
            Part(Root, "Pad/Text").GetComponent<Text>()!.text = _pads.Count == 0 ? "—" : Bindings.PadName(_pads[0]);
        }
    }
}
