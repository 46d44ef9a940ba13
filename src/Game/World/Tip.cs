using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.UI;
using Game.Camera;

namespace Game.World;

/// <summary>
/// A sign that shows its text on the level's one shared tip panel while the player stands at it. Any
/// tip's exit and any release of E hide the panel, whichever tip opened it. The panel hangs over the
/// tip, moved in from a room's end so that none of it is cut off by the edge of the view.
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
        TipPanel.Transform.Position = new Vector3(InsideRoom(p.X), p.Y + PanelHeight, panel.Z);
    }

    /// <summary>The panel's centre nearest to <paramref name="x"/> at which the whole panel lies inside the camera's room.</summary>
    private float InsideRoom(float x)
    {
        var camera = CameraScript.instance;
        var rect = TipPanel!.GetComponent<UiRect>();
        if (!Instances.Holds(camera, Runtime) || !camera!.HasRoom || rect is null) return x;
        // The camera's limits for its centre sit half a view inside the room's edges.
        var left = camera.leftLimit - camera.cameraHalfWidth;
        var right = camera.rightLimit + camera.cameraHalfWidth;
        var half = rect.sizeDelta.X * 0.5f;
        return right - left <= 2f * half ? (left + right) * 0.5f : Math.Clamp(x, left + half, right - half);
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (other.GameObject.Tag != "Player") return;
        FindPanel();
        TipPanel!.SetActive(false);
    }
}
