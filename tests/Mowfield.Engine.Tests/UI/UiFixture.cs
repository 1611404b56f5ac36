using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.UI;

namespace Mowfield.Engine.Tests.UI;

/// <summary>A world with one portrait canvas (one canvas unit = one pixel at 1080 x 1920) and pointer helpers.</summary>
internal sealed class UiFixture : IDisposable
{
    /// <summary>Ends the run: the world's store is flushed and its game state dropped.</summary>
    public void Dispose() => World.Dispose();

    public readonly World World;
    public readonly HeadlessHost Host;
    public readonly InputSystem Input;
    public readonly LogCapture Log = new();
    public readonly Canvas Canvas;

    public UiFixture(int sortingOrder = 0)
    {
        World = new World(1);
        World.Log.AddSink(Log);
        Host = new HeadlessHost(World);
        Input = World.GetSystem<InputSystem>();
        Canvas = NewCanvas("Canvas", sortingOrder);
    }

    public EventSystem Events => World.GetSystem<EventSystem>();

    public Canvas NewCanvas(string name, int sortingOrder) =>
        World.CreateObject(name).AddComponent<Canvas>(c => c.SortingOrder = sortingOrder);

    /// <summary>An element at a screen rectangle (pixels, top-left origin) under <paramref name="parent"/> (the canvas by default).</summary>
    public SceneObject Element(string name, float x, float y, float w, float h, SceneObject? parent = null)
    {
        var obj = World.CreateObject(name, (parent ?? Canvas.SceneObject).Transform);
        var r = UIRect.Of(obj);
        r.SetAnchor(new Vector2(0f, 1f));
        r.Pivot = new Vector2(0f, 1f);
        r.SizeDelta = new Vector2(w, h);
        r.AnchoredPosition = new Vector2(x, -y);
        return obj;
    }

    public Button Button(string name, float x, float y, float w, float h, List<string> clicks, SceneObject? parent = null)
    {
        var obj = Element(name, x, y, w, h, parent);
        obj.AddComponent<Image>();
        var b = obj.AddComponent<Button>();
        b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    public void Down(float x, float y)
    {
        Input.PointerDown(x, y);
        Host.Step();
    }

    public void Move(float x, float y)
    {
        Input.PointerMove(x, y);
        Host.Step();
    }

    public void Up(float x, float y)
    {
        Input.PointerUp(x, y);
        Host.Step();
    }

    public void Tap(float x, float y)
    {
        Down(x, y);
        Up(x, y);
    }
}
