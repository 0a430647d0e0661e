using System.Numerics;
using BenchmarkDotNet.Attributes;
using PigGuard.Engine;

namespace PigGuard.Bench;

/// <summary>
/// One frame of UI work for a 200-element canvas (40 panels, each with an image, a button with a label, and a
/// pointer-down slot): the layout pass, a hit test, and the whole pointer routing of a held press. One element is
/// moved every frame so that the layout has real work.
/// </summary>
[MemoryDiagnoser]
public class UiCanvasBench
{
    private World _world = null!;
    private UiSystem _ui = null!;
    private RectTransform _moving = null!;
    private float _x;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToStandardError = false;
        Screen.SetSize(624, 1344);
        _world = new World();
        var canvasObj = new SceneObject("Canvas", _world);
        canvasObj.AddComponent<Canvas>();
        _ui = _world.GetSystem<UiSystem>()!;
        for (int p = 0; p < 40; p++)
        {
            var panel = Element(canvasObj, $"Panel{p}", new Vector2(20 + p % 4 * 300, 20 + p / 4 * 260), new Vector2(280, 240));
            panel.AddComponent<Image>();
            var button = Element(panel, "Button", new Vector2(10, 10), new Vector2(260, 100));
            button.AddComponent<Image>();
            button.AddComponent<Button>();
            var label = Element(button, "Label", Vector2.Zero, new Vector2(260, 100)).AddComponent<TextLabel>();
            label.Text = "Button " + p;
            Element(panel, "Slot", new Vector2(10, 120), new Vector2(120, 110)).AddComponent<Image>();
            Element(panel, "Icon", new Vector2(140, 120), new Vector2(120, 110)).AddComponent<RawImage>();
        }
        _moving = canvasObj.Transform.GetChild(0).SceneObject.GetComponent<RectTransform>()!;
        _ui.Layout();
    }

    private static SceneObject Element(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, parent.World);
        obj.Transform.SetParent(parent.Transform, false);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return obj;
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public Graphic? LayoutAndHitTest()
    {
        _x = _x > 100 ? 0 : _x + 1;
        _moving.AnchoredPosition = new Vector2(20 + _x, 20);
        _ui.Layout();
        return _ui.HitTest(new Vector2(300, 700));
    }

    [Benchmark]
    public bool RouteHeldPointer()
    {
        _x = _x > 100 ? 0 : _x + 1;
        _moving.AnchoredPosition = new Vector2(20 + _x, 20);
        return _ui.RoutePointer(new Vector2(300, 700), down: false, held: true, up: false);
    }
}
