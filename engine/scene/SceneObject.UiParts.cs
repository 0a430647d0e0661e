namespace PigGuard.Engine;

public sealed partial class SceneObject
{
    // The UI walks every element of its canvases twice a frame (pointer routing, drawing) and needs the same three
    // components of each; a generic lookup over the component list costs a type check per component. They are
    // looked up again only after the component list changed or the one found was destroyed.
    private int _componentsChanged;
    private int _uiPartsAt = -1;
    private RectTransform? _uiRect;
    private Graphic? _uiGraphic;
    private Canvas? _uiCanvas;

    /// <summary>The first live <see cref="RectTransform"/> of this object, as <c>GetComponent</c> finds it.</summary>
    internal RectTransform? UiRect
    {
        get
        {
            if (_uiPartsAt != _componentsChanged || _uiRect is { IsDestroyed: true })
                FindUiParts();
            return _uiRect;
        }
    }

    /// <summary>The first live <see cref="Graphic"/> of this object, as <c>GetComponent</c> finds it.</summary>
    internal Graphic? UiGraphic
    {
        get
        {
            if (_uiPartsAt != _componentsChanged || _uiGraphic is { IsDestroyed: true })
                FindUiParts();
            return _uiGraphic;
        }
    }

    /// <summary>The first live <see cref="Canvas"/> of this object, as <c>GetComponent</c> finds it.</summary>
    internal Canvas? UiCanvas
    {
        get
        {
            if (_uiPartsAt != _componentsChanged || _uiCanvas is { IsDestroyed: true })
                FindUiParts();
            return _uiCanvas;
        }
    }

    private void ComponentsChanged()
    {
        _componentsChanged++;
        UiChanges.Touch();
    }

    private void FindUiParts()
    {
        _uiRect = null;
        _uiGraphic = null;
        _uiCanvas = null;
        var components = _components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
                continue;
            switch (c)
            {
                case RectTransform r:
                    _uiRect ??= r;
                    break;
                case Graphic g:
                    _uiGraphic ??= g;
                    break;
                case Canvas canvas:
                    _uiCanvas ??= canvas;
                    break;
            }
        }
        _uiPartsAt = _componentsChanged;
    }
}
