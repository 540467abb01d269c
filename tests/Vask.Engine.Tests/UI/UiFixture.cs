using System.Numerics;
using Vask.Engine.Hosting;
using Vask.Engine.Input;
using Vask.Engine.Scenes;
using Vask.Engine.UI;

namespace Vask.Engine.Tests.UI;

/// <summary>A headless host with scripted input, a virtual window and a canvas for 1920x1080.</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1920, int height = 1080)
    {
        Host = new HeadlessHost();
        Window = new VirtualWindow(width, height);
        Input = InputSystem.Of(Host.Context);
        Input.Window = Window;
        Input.Source = Script;
        Ui = UISystem.Of(Host.Context);
        var root = Host.Context.Scene.CreateObject("Canvas");
        Canvas = root.AddComponent<Canvas>();
        Canvas.ReferenceResolution = new Vector2(1920f, 1080f);
    }

    public HeadlessHost Host { get; }

    public VirtualWindow Window { get; }

    public InputSystem Input { get; }

    public ScriptedInputSource Script { get; } = new();

    public UISystem Ui { get; }

    public Canvas Canvas { get; }

    /// <summary>A node under <paramref name="parent"/> (the canvas when null).</summary>
    public RectNode Node(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, SceneObject? parent = null)
    {
        var obj = Host.Context.Scene.CreateObject(name, (parent ?? Canvas.SceneObject).Node);
        var n = obj.AddComponent<RectNode>();
        n.AnchorMin = anchorMin;
        n.AnchorMax = anchorMax;
        n.Pivot = pivot;
        n.AnchoredPosition = position;
        n.SizeDelta = size;
        return n;
    }

    /// <summary>A centred box with an image that catches the pointer.</summary>
    public Image Box(string name, Vector2 centre, Vector2 size, SceneObject? parent = null)
    {
        var n = Node(name, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), centre, size, parent);
        return n.SceneObject.AddComponent<Image>();
    }

    public (Button Button, List<string> Clicks) ClickableBox(string name, Vector2 centre, Vector2 size, SceneObject? parent = null)
    {
        var image = Box(name, centre, size, parent);
        var button = image.SceneObject.AddComponent<Button>();
        var clicks = new List<string>();
        button.OnClick.AddListener(() => clicks.Add(name));
        return (button, clicks);
    }

    /// <summary>Screen point of a canvas point given relative to the centre (canvas units at 1920x1080).</summary>
    public Vector2 Screen(Vector2 fromCentre)
    {
        var s = Canvas.ScaleFor(Window.Width, Window.Height);
        return new Vector2(Window.Width / 2f, Window.Height / 2f) + fromCentre * s;
    }

    /// <summary>Runs frames until the script has run out, plus one.</summary>
    public void Play()
    {
        while (Script.PendingSteps > 0)
        {
            Host.Tick();
        }

        Host.Tick();
    }

    public void Dispose() => Host.Dispose();
}
