using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Engine.Tests;

/// <summary>A world with a scripted pointer, the input stage and one canvas at the reference resolution (scale 1).</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1248, int height = 2688)
    {
        Test = new TestWorld();
        Screen.SetSize(width, height);
        Device = new ScriptedInputDevice(width, height);
        World.AddSystem(new InputSystem(Device));
        CanvasObject = Test.Create("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
        Ui = World.GetSystem<UiSystem>()!;
    }

    public TestWorld Test { get; }

    public World World => Test.World;

    public ScriptedInputDevice Device { get; }

    public SceneObject CanvasObject { get; }

    public Canvas Canvas { get; }

    public UiSystem Ui { get; }

    /// <summary>An element anchored at its parent's bottom-left, pivot bottom-left: (x, y) is its lower-left corner in canvas units.</summary>
    public RectTransform Element(string name, float x, float y, float w, float h, SceneObject? parent = null)
    {
        var obj = Test.Create(name, parent ?? CanvasObject);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    public Image ImageAt(string name, float x, float y, float w, float h, SceneObject? parent = null) =>
        Element(name, x, y, w, h, parent).SceneObject.AddComponent<Image>();

    public Button ButtonAt(string name, float x, float y, float w, float h, SceneObject? parent = null)
    {
        var image = ImageAt(name, x, y, w, h, parent);
        return image.SceneObject.AddComponent<Button>();
    }

    public void Step() => Test.Step();

    public void Steps(int frames) => Test.Steps(frames);

    public void Dispose() => Test.Dispose();
}

/// <summary>Counts the presses that reach a pointer-down handler.</summary>
public sealed class DownCounter : Behaviour, IPointerDownHandler
{
    public int Downs { get; private set; }

    public Vector2 LastPosition { get; private set; }

    public void OnPointerDown(PointerEventData data)
    {
        Downs++;
        LastPosition = data.Position;
    }
}
