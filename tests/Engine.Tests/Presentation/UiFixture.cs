using System.Numerics;

namespace Engine.Tests.Presentation;

/// <summary>A world with a 540x960 screen and one canvas laid out at 1080x1920 (two canvas units per pixel).</summary>
public class UiFixture : IDisposable
{
    protected readonly World World = new World().MakeCurrent();
    protected readonly HeadlessHost Host;
    protected readonly Canvas Canvas;

    public UiFixture()
    {
        Host = new HeadlessHost(World);
        World.Screen.Resize(540, 960);
        Canvas = NewCanvas("canvas", 0);
    }

    public void Dispose() => World.Dispose();

    protected Canvas NewCanvas(string name, int order)
    {
        var scaler = new SceneObject(World, name).AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        var canvas = scaler.GetComponent<Canvas>()!;
        canvas.SortingOrder = order;
        return canvas;
    }

    /// <summary>An object with a rectangle of the given size centred at a canvas point, under a parent (the canvas by default).</summary>
    protected SceneObject Box(string name, Vector2 centre, Vector2 size, Transform? parent = null)
    {
        var o = new SceneObject(World, name, parent ?? Canvas.Transform);
        o.AddComponent<RectTransform>().Place(new Vector2(0.5f), size, centre);
        return o;
    }

    protected Button NewButton(string name, Vector2 centre, Vector2 size, Transform? parent = null, List<string>? clicks = null)
    {
        var o = Box(name, centre, size, parent);
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        if (clicks != null) b.AddClickListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>Canvas point to screen pixels for this fixture's canvas (canvas units are half pixels).</summary>
    protected static Vector2 Px(Vector2 canvasPoint) => canvasPoint / 2 + new Vector2(270, 480);

    protected void Tap(Vector2 canvasPoint)
    {
        World.Pointer.QueueTap(Px(canvasPoint));
        Host.Step();
    }
}
