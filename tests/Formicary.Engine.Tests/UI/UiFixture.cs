using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Tests.Core;
using Formicary.Engine.UI;

namespace Formicary.Engine.Tests.UI;

/// <summary>
/// A headless engine with an event system and one canvas laid out on <see cref="ReferenceSize"/>,
/// a phone's portrait screen, filling a screen of the given size.
/// </summary>
public sealed class UiFixture : IDisposable
{
    public readonly EngineFixture Engine;
    public readonly EventSystem Events;
    public readonly Canvas Canvas;

    public static readonly Vector2 ReferenceSize = new(1080f, 1920f);

    public UiFixture(int width = 1080, int height = 1920)
    {
        Engine = new EngineFixture();
        Engine.Platform.ScreenSize = new Vector2(width, height);
        Events = new EventSystem();
        Engine.Host.InputHandler = Events;
        Canvas = new SceneObject("Canvas", ui: true).AddComponent<Canvas>();
        Canvas.ReferenceSize = ReferenceSize;
    }

    public HeadlessPlatform Platform => Engine.Platform;

    public void Frames(int n = 1) => Engine.Host.RunFrames(n);

    /// <summary>Runs frames until the scripted input is delivered, and one more.</summary>
    public void Play()
    {
        while (Platform.PendingInput > 0) Engine.Host.RunFrame();
        Engine.Host.RunFrame();
    }

    /// <summary>A UI object centred at <paramref name="centre"/> (canvas units from the parent's centre).</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 centre, Vector2 size)
    {
        var rect = new SceneObject(name, ui: true).RectTransform!;
        rect.SetParent(parent, false);
        rect.SizeDelta = size;
        rect.AnchoredPosition = centre;
        return rect;
    }

    public Image Panel(string name, Vector2 centre, Vector2 size, Transform? parent = null) =>
        Rect(name, parent ?? Canvas.Transform, centre, size).SceneObject.AddComponent<Image>();

    public Button Button(string name, Vector2 centre, Vector2 size, List<string> clicks, Transform? parent = null)
    {
        var image = Panel(name, centre, size, parent);
        var button = image.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    /// <summary>The screen point of a canvas point.</summary>
    public Vector2 Screen(Vector2 canvas) => Canvas.CanvasToScreen(canvas);

    public void Click(Vector2 canvas) => Platform.Click(Screen(canvas));

    public void Dispose() => Engine.Dispose();
}
