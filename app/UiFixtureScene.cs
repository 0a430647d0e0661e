/*
 * Builds a small UI scene for exercising layout, drawing and clicks, entirely from code. Build
 * creates the camera and canvas, then gets each widget's object from Element, which parents it and
 * sets its rectangle, and adds the visual component to what comes back. MakeButton uses Element
 * twice, once for the button and once for its label. The scene's only outward result is
 * FixtureSignal.Finished, set by the handler that Build attaches to the Play button.
 */
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.App;

/// <summary>
/// The "ui" fixture: a canvas laid out at the reference resolution with a backdrop, a title, two coloured squares in
/// the bottom corners, a checkered raw image at the top left, and two buttons in the middle. Clicking "Play" turns it
/// green, relabels it "CLICKED", logs "fixture: play clicked" and marks the fixture done (screenshot, then quit).
/// </summary>
public static class UiFixtureScene
{
    public static readonly Color Backdrop = new(0.1f, 0.15f, 0.3f);
    public static readonly Color PlayColor = new(1f, 0.6f, 0f);
    public static readonly Color ClickedColor = new(0.2f, 0.8f, 0.3f);

    public static void Build(World world)
    {
        FixtureScenes.AddCamera(world, Color.Black);
        var canvasObj = new SceneObject("Canvas", world);
        canvasObj.AddComponent<Canvas>();

        var backdrop = Element(world, canvasObj, "Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<Image>();
        backdrop.Color = Backdrop;

        var title = Element(world, canvasObj, "Title", new(0.5f, 1f), new(0.5f, 1f), new(0f, -150f), new(1100f, 200f)).AddComponent<TextLabel>();
        title.Text = "Pig Guard UI";
        title.FontSize = 140f;
        title.RaycastTarget = false;

        Element(world, canvasObj, "Red", Vector2.Zero, Vector2.Zero, new(250f, 250f), new(300f, 300f)).AddComponent<Image>().Color = Color.Red;
        // Anchored to the bottom right corner (1, 0), so x must be negative to move into the
        // canvas; the red square at (0, 0) uses +250 instead.
        Element(world, canvasObj, "Green", Vector2.UnitX, Vector2.UnitX, new(-250f, 250f), new(300f, 300f)).AddComponent<Image>().Color = Color.Green;

        var raw = Element(world, canvasObj, "Checker", Vector2.UnitY, Vector2.UnitY, new(250f, -550f), new(300f, 300f)).AddComponent<RawImage>();
        // Checker returns null when the world has no render backend, and the raw image then gets
        // no texture.
        raw.Texture = Checker(world);

        var play = MakeButton(world, canvasObj, "Play", new(0f, 0f), new(600f, 250f), PlayColor, "PLAY");
        // The lookup relies on MakeButton having put a TextLabel on a child of the button; the
        // click handler captures it.
        var label = play.SceneObject.GetComponentInChildren<TextLabel>()!;
        play.OnClick += () =>
        {
            play.GetComponent<Image>()!.Color = ClickedColor;
            label.Text = "CLICKED";
            Log.Info("fixture: play clicked");
            FixtureSignal.Finished = true;
        };
        MakeButton(world, canvasObj, "Settings", new(0f, -400f), new(600f, 200f), new Color(0.5f, 0.55f, 0.7f), "SETTINGS");
    }

    /// <summary>
    /// Equal anchors pin the element to one point of its parent, so size is its full size. Anchors
    /// (0, 0) to (1, 1) with zero position and size make it fill the parent, as the backdrop and
    /// button labels do.
    /// </summary>
    private static SceneObject Element(World world, SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, world);
        obj.Transform.SetParent(parent.Transform, false);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return obj;
    }

    private static Button MakeButton(World world, SceneObject canvas, string name, Vector2 position, Vector2 size, Color color, string text)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var obj = Element(world, canvas, name, centre, centre, position, size);
        obj.AddComponent<Image>().Color = color;
        var button = obj.AddComponent<Button>();
        var label = Element(world, obj, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = 90f;
        label.Color = Color.Black;
        return button;
    }

    private static Texture? Checker(World world)
    {
        var backend = world.GetSystem<RenderSystem>()?.Backend;
        if (backend is null)
            return null;
        var pixels = new Color[8 * 8];
        for (int y = 0; y < 8; y++)
        {
            // Pixels go row by row: (0, 0) is index 0 and white, (1, 0) is index 1 and black, (0,
            // 1) is index 8 and black.
            for (int x = 0; x < 8; x++)
                pixels[y * 8 + x] = (x + y) % 2 == 0 ? Color.White : Color.Black;
        }
        return backend.CreateTexture(8, 8, pixels);
    }
}
