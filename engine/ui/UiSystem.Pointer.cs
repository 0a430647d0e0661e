/*
 * Finds which object a pointer press belongs to and delivers down, up and click to that object's
 * components. HandlerObject climbs from the hit graphic to the target; ReleasePress ends the press
 * held in _pressTarget, sending up first and then, if it qualifies, click. Each delivery goes
 * through Send, which passes the shared _event to the matching handlers in component order.
 */
namespace PigGuard.Engine;

public sealed partial class UiSystem
{
    // sized for a button's object (image, button, label, its game behaviours), so that a first press allocates nothing
    private readonly List<Component> _handlers = new(16);

    /// <summary>The nearest object, from the hit graphic's object upwards, with an enabled pointer-down or click handler.</summary>
    private static SceneObject? HandlerObject(Graphic? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            // Pointer-up handlers do not count here: an object with nothing else is passed over,
            // and the search goes on to its parent.
            if (HasHandler<IPointerDownHandler>(obj) || HasHandler<IPointerClickHandler>(obj))
                return obj;
            // Tested after the handlers, so a root canvas can itself be the target; a nested
            // canvas does not stop the climb.
            if (obj.GetComponent<Canvas>() is { } canvas && canvas.IsRoot)
                break;
        }
        return null;
    }

    private static bool HasHandler<T>(SceneObject obj) where T : class
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T && Listens(components[i]))
                return true;
        }
        return false;
    }

    /// <summary>
    /// A component that is not a Behaviour has no enabled state, so it listens until destroyed.
    /// </summary>
    private static bool Listens(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    private static bool IsWithin(Graphic? hit, SceneObject target)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject == target)
                return true;
        }
        return false;
    }

    private void ReleasePress(Graphic? hit, bool click)
    {
        var target = _pressTarget;
        // Cleared before the early return and the handlers, so a destroyed target leaves no press
        // behind.
        _pressTarget = null;
        if (!target.IsAlive())
            return;
        SendUp(target);
        // Letting go over a descendant counts too: a press on a button released over its label
        // still clicks.
        if (click && _pressOwned && IsWithin(hit, target))
            SendClick(target);
    }

    private void SendDown(SceneObject target) => Send(target, 0);

    private void SendUp(SceneObject target) => Send(target, 1);

    private void SendClick(SceneObject target) => Send(target, 2);

    // handlers may add or destroy components: call from a copy of the list
    private void Send(SceneObject target, int kind)
    {
        _handlers.Clear();
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
            _handlers.Add(components[i]);
        foreach (var c in _handlers)
        {
            // Checked at each component's turn, since an earlier handler may have disabled or
            // destroyed it. Up also reaches disabled behaviours, so one switched off mid-press
            // still learns that the press ended.
            if (c.IsDestroyed || (kind != 1 && !Listens(c)))
                continue;
            // Caught per component, so one failing handler does not keep the event from the rest.
            try
            {
                switch (kind)
                {
                    case 0 when c is IPointerDownHandler h:
                        h.OnPointerDown(_event);
                        break;
                    case 1 when c is IPointerUpHandler h:
                        h.OnPointerUp(_event);
                        break;
                    case 2 when c is IPointerClickHandler h:
                        h.OnPointerClick(_event);
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{c.GetType().Name} pointer {(kind == 0 ? "down" : kind == 1 ? "up" : "click")} on '{c.Name}'");
            }
        }
        _handlers.Clear();
    }

    private static void SetPointerOver(SceneObject target, bool over)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Button b)
                b.SetPointerOver(over);
        }
    }
}
