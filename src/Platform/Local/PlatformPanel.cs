using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Input;
using Engine.UI;

namespace Platform.Local;

public enum PanelMode { Closed, Name, Age, Notice }

/// <summary>
/// The local platform's window over the game: the sign-in (an account name, and an age for a new
/// account) and the compliance notices. Letters and digits type, Backspace deletes, Enter confirms and
/// Escape cancels (or goes back from the age to the name); the two buttons do the same. While it is up
/// it holds the keys, so the game below reads none of them.
/// </summary>
public sealed class PlatformPanel : Component
{
    private const int MaxAgeDigits = 3;

    private GameObject _window = null!;
    private GameObject _field = null!;
    private GameObject _cancel = null!;
    private UiRect _confirm = null!;
    private Vector2 _confirmBeside;
    private Text _title = null!, _prompt = null!, _value = null!, _hint = null!, _confirmLabel = null!, _cancelLabel = null!;

    private string _age = "";
    private Func<string, bool>? _isKnown;
    private Action<string, int?>? _confirmed;
    private Action? _cancelled;
    private Action? _noticeClosed;
    private bool _returnInput;

    [TraceState] public PanelMode Mode { get; private set; }
    [TraceState] public string AccountName { get; private set; } = "";

    protected override void OnCreate()
    {
        _window = Child("Shade");
        _field = Child("Shade/Window/Field");
        _cancel = Child("Shade/Window/Cancel");
        _confirm = Child("Shade/Window/Confirm").GetComponent<UiRect>() ?? throw new InvalidOperationException($"{GameObject.Path}/Shade/Window/Confirm: no UiRect");
        _confirmBeside = _confirm.anchoredPosition;
        _title = TextOf("Shade/Window/Title");
        _prompt = TextOf("Shade/Window/Prompt");
        _value = TextOf("Shade/Window/Field/Value");
        _hint = TextOf("Shade/Window/Hint");
        _confirmLabel = TextOf("Shade/Window/Confirm/Label");
        _cancelLabel = TextOf("Shade/Window/Cancel/Label");
        _window.SetActive(false);
    }

    private GameObject Child(string path) =>
        Transform.FindPath(path)?.GameObject ?? throw new InvalidOperationException($"{GameObject.Path}: the platform panel has no '{path}'");

    private Text TextOf(string path) =>
        Child(path).GetComponent<Text>() ?? throw new InvalidOperationException($"{GameObject.Path}/{path}: no Text");

    /// <summary>
    /// Asks for an account name, starting from <paramref name="lastName"/>. A known name confirms with no
    /// age; a new one asks for the age first. Cancelling at the name closes the panel.
    /// </summary>
    public void OpenSignIn(string lastName, Func<string, bool> isKnown, Action<string, int?> confirmed, Action cancelled)
    {
        _isKnown = isKnown;
        _confirmed = confirmed;
        _cancelled = cancelled;
        AccountName = AccountBook.IsValidName(lastName) ? lastName : "";
        ShowNameStep();
    }

    /// <summary>Shows a notice with one button; <paramref name="closed"/> runs when the player closes it.</summary>
    public void ShowNotice(string title, string message, Action closed)
    {
        _noticeClosed = closed;
        Mode = PanelMode.Notice;
        _title.text = title;
        _prompt.text = message;
        _hint.text = "";
        _field.SetActive(false);
        _cancel.SetActive(false);
        // Alone, the button stands in the middle.
        _confirm.anchoredPosition = new Vector2(0, _confirmBeside.Y);
        _confirmLabel.text = "确定";
        Show();
    }

    protected override void OnFrame()
    {
        if (Mode == PanelMode.Closed)
        {
            if (_returnInput) Input.ReturnInput(this);
            _returnInput = false;
            return;
        }
        if (Pressed(Key.Enter)) { Confirm(); return; }
        if (Pressed(Key.Escape)) { Cancel(); return; }
        if (Mode == PanelMode.Notice) return;
        if (Pressed(Key.Backspace)) Edit(text => text.Length > 0 ? text[..^1] : text);
        for (var key = Key.Alpha0; key <= Key.Alpha9; key++)
            if (Pressed(key)) Type((char)('0' + (key - Key.Alpha0)));
        if (Mode != PanelMode.Name) return;
        for (var key = Key.A; key <= Key.Z; key++)
            if (Pressed(key)) Type((char)('a' + (key - Key.A)));
    }

    protected override void OnDestroyed() => Input.ReturnInput(this);

    private bool Pressed(Key key) => Input.GetKeyDown(key, this);

    private void Type(char c)
    {
        var limit = Mode == PanelMode.Name ? AccountBook.MaxNameLength : MaxAgeDigits;
        Edit(text => text.Length < limit ? text + c : text);
    }

    private void Edit(Func<string, string> change)
    {
        if (Mode == PanelMode.Name) AccountName = change(AccountName);
        else _age = change(_age);
        _hint.text = "";
        ShowValue();
    }

    /// <summary>The confirm button: goes on from the name, the age or a notice.</summary>
    public void Confirm()
    {
        switch (Mode)
        {
            case PanelMode.Name when !AccountBook.IsValidName(AccountName):
                _hint.text = $"账号名为1到{AccountBook.MaxNameLength}个字母或数字";
                break;
            case PanelMode.Name when _isKnown!(AccountName):
                Finish(AccountName, null);
                break;
            case PanelMode.Name:
                ShowAgeStep();
                break;
            case PanelMode.Age when int.TryParse(_age, NumberStyles.None, CultureInfo.InvariantCulture, out var age) && age is >= AccountBook.MinAge and <= AccountBook.MaxAge:
                Finish(AccountName, age);
                break;
            case PanelMode.Age:
                _hint.text = $"年龄应为{AccountBook.MinAge}到{AccountBook.MaxAge}";
                break;
            case PanelMode.Notice:
                Close();
                Take(ref _noticeClosed)?.Invoke();
                break;
        }
    }

    /// <summary>The cancel button: from the age back to the name; from the name, the sign-in is cancelled.</summary>
    public void Cancel()
    {
        switch (Mode)
        {
            case PanelMode.Age:
                ShowNameStep();
                break;
            case PanelMode.Name:
                Close();
                _confirmed = null;
                Take(ref _cancelled)?.Invoke();
                break;
            case PanelMode.Notice:
                Confirm();
                break;
        }
    }

    private void Finish(string name, int? age)
    {
        Close();
        _cancelled = null;
        Take(ref _confirmed)?.Invoke(name, age);
    }

    private static T? Take<T>(ref T? slot) where T : class
    {
        var taken = slot;
        slot = null;
        return taken;
    }

    private void ShowNameStep()
    {
        Mode = PanelMode.Name;
        _title.text = "平台账号登录";
        _prompt.text = "账号名（字母或数字），按回车确认";
        _hint.text = "";
        _confirmLabel.text = "确定";
        _cancelLabel.text = "取消";
        _field.SetActive(true);
        _cancel.SetActive(true);
        _confirm.anchoredPosition = _confirmBeside;
        ShowValue();
        Show();
    }

    private void ShowAgeStep()
    {
        Mode = PanelMode.Age;
        _age = "";
        _prompt.text = $"新账号 {AccountName}：请输入年龄";
        _hint.text = "";
        _cancelLabel.text = "返回";
        ShowValue();
    }

    private void ShowValue() => _value.text = (Mode == PanelMode.Name ? AccountName : _age) + "_";

    // While the panel is up, what the player types is the panel's alone.
    private void Show()
    {
        _window.SetActive(true);
        Input.TakeInput(this);
        _returnInput = false;
    }

    // The keys go back at the next frame: the press that closed the panel is not the game's as well.
    private void Close()
    {
        Mode = PanelMode.Closed;
        _window.SetActive(false);
        _returnInput = true;
    }
}
