using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Audio;
using Engine.UI;

namespace Engine.Benchmarks;

/// <summary>
/// A frame of a game's interface in steady play: a screen-space canvas with bars, a cool-down sweep,
/// read-outs, buttons and a held stick, plus a looping sound. Compared with the same frame of an empty
/// runtime; the interface must add no allocation.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmark
{
    private const float Frame = 1f / 60f;
    private Runtime _empty = null!;
    private Runtime _ui = null!;
    private Text[] _texts = [];
    private Image _cooldown = null!;

    [GlobalSetup]
    public void Setup()
    {
        _empty = new Runtime();
        _ui = new Runtime();
        var canvas = _ui.CreateObject("translate").AddComponent<Canvas>();
        var texts = new List<Text>();
        for (var i = 0; i < 12; i++)
        {
            var panel = Element(canvas.GameObject, $"Panel{i}", new Vector2(0.08f * i, 0.9f), new Vector2(150, 80));
            var bar = Element(panel.GameObject, "Bar", new Vector2(0.5f, 0.5f), new Vector2(140, 20));
            var fill = Element(bar.GameObject, "Fill", Vector2.Zero, Vector2.Zero);
            fill.Rect.anchorMax = new Vector2(1, 1);
            var slider = bar.GameObject.AddComponent<Slider>();
            slider.fillRect = fill.Rect;
            slider.Value = 0.5f;
            var label = _ui.CreateObject("Label", panel.Transform).AddComponent<Text>();
            label.text = "血量 12/20";
            label.Rect.sizeDelta = new Vector2(140, 30);
            texts.Add(label);
            panel.GameObject.AddComponent<UiButton>();
        }
        _cooldown = Element(canvas.GameObject, "Cooldown", new Vector2(0.9f, 0.1f), new Vector2(120, 120));
        _cooldown.imageType = ImageType.Filled;
        _cooldown.fillMethod = FillMethod.Radial360;
        _texts = texts.ToArray();
        var music = _ui.CreateObject("Music").AddComponent<AudioSource>();
        music.Clip = new AudioClip("music/explore.ogg", 60f);
        music.loop = true;
        music.Play();

        // Hold the pointer on the first panel and drag it a little each frame.
        _ui.Input.SetPointer(new Vector2(60, 60));
        _ui.Input.SetMouseButton(0, true);
        for (var i = 0; i < 5; i++) RunUiFrame(i);
    }

    private Image Element(GameObject parent, string name, Vector2 anchor, Vector2 size)
    {
        var image = _ui.CreateObject(name, parent.Transform).AddComponent<Image>();
        image.Rect.anchorMin = image.Rect.anchorMax = anchor;
        image.Rect.sizeDelta = size;
        return image;
    }

    private float RunUiFrame(int frame)
    {
        _ui.Input.SetPointer(new Vector2(60 + (frame & 1) * 8, 60));
        _cooldown.FillAmount -= 0.001f;
        _ui.RunFrame(Frame);
        // What a host reads to draw the frame.
        var sum = 0f;
        var list = _ui.Ui.DrawList;
        for (var i = 0; i < list.Count; i++) sum += list[i].Rect.LaidOutWindowRect.Width;
        for (var i = 0; i < _texts.Length; i++) sum += _texts[i].Layout.Lines.Count;
        Span<Vector2> fan = stackalloc Vector2[Image.MaxFanPoints];
        sum += _cooldown.RadialFan(fan);
        return sum;
    }

    private int _frame;

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _empty.RunFrame(Frame);

    [Benchmark]
    public float InterfaceFrame() => RunUiFrame(_frame++);

    [GlobalCleanup]
    public void Cleanup()
    {
        _empty.Dispose();
        _ui.Dispose();
    }
}
