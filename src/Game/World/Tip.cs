using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.UI;

namespace Game.World;

/// <summary>
/// A sign that shows its text on the level's one shared tip panel while the player stands at it. Any
/// tip's exit and any release of E hide the panel, whichever tip opened it.
/// </summary>
public sealed class Tip : Component
{
    private const float PanelHeight = 5f;

    private GameObject? TipPanel;
    private Text? TipText;
    public string TipCurrent = "";

    protected override void OnFirstFrame() => FindPanel();

    // A player who arrives standing on the tip (a reload, a passage) touches it before its first frame.
    private void FindPanel()
    {
        if (TipPanel is not null) return;
        TipPanel = Runtime.Find("tip")!.Transform.Find("TipCanvas")!.GameObject;
        TipText = TipPanel.Transform.Find("Tip")!.GameObject.GetComponent<Text>();
    }

    protected override void OnFrame()
    {
        if (Input.GetKeyUp(Key.E)) TipPanel!.SetActive(false);
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.GameObject.Tag != "Player") return;
        FindPanel();
        TipText!.text = TipCurrent;
        TipPanel!.SetActive(true);
        var p = Transform.Position;
        var panel = TipPanel.Transform.Position;
        TipPanel.Transform.Position = new Vector3(p.X, p.Y + PanelHeight, panel.Z);
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (other.GameObject.Tag != "Player") return;
        FindPanel();
        TipPanel!.SetActive(false);
    }
}
