using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Builds small UI trees in code.</summary>
internal static class UiBuilder
{
    public const float Frame = 1f / 60f;

    public static Canvas Canvas(Runtime runtime, string name = "Canvas", int sortingOrder = 0)
    {
        var canvas = runtime.CreateObject(name).AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An element with a plain image, placed by anchors at one point (both anchors equal).</summary>
    public static Image Box(GameObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = parent.Runtime.CreateObject(name, parent.Transform);
        var image = go.AddComponent<Image>();
        var rect = image.Rect;
        rect.anchorMin = rect.anchorMax = anchor;
        rect.pivot = pivot;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return image;
    }

    public static T With<T>(this Graphic graphic) where T : Component, new() => graphic.GameObject.AddComponent<T>();

    /// <summary>Feeds the pointer at a window pixel, with the primary button held or not, and runs a frame.</summary>
    public static void Pointer(Runtime runtime, Vector2 windowPixel, bool down)
    {
        runtime.Input.SetPointer(windowPixel);
        runtime.Input.SetMouseButton(0, down);
        runtime.RunFrame(Frame);
    }

    /// <summary>The window pixel of a UI-pixel point.</summary>
    public static Vector2 Window(Runtime runtime, Vector2 uiPixel) => new(uiPixel.X, runtime.Screen.Height - uiPixel.Y);
}
